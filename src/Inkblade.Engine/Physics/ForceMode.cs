namespace Inkblade.Engine.Physics;

/// <summary>How a value passed to AddForce changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over one physics step: Δv = F × step / mass.</summary>
    Force,
    /// <summary>An impulse: Δv = J / mass.</summary>
    Impulse,
    /// <summary>A velocity change, whatever the mass.</summary>
    VelocityChange,
}
