namespace Inkblade.Engine.Splines;

/// <summary>What a <see cref="SplineController"/> does with a position beyond the curve's ends.</summary>
public enum SplineClamping
{
    /// <summary>Held at the nearer end.</summary>
    Clamp,

    /// <summary>Wrapped round to the start.</summary>
    Loop,
}
