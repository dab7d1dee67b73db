namespace Inkblade.Engine.Physics;

/// <summary>Whether a dynamic body's node is smoothed between physics steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
