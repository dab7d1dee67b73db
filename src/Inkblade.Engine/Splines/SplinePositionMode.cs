namespace Inkblade.Engine.Splines;

/// <summary>What a <see cref="SplineController"/>'s Position counts.</summary>
public enum SplinePositionMode
{
    /// <summary>Distance along the curve in world units.</summary>
    WorldUnits,

    /// <summary>Fraction of the curve's length, 0..1.</summary>
    Normalized,
}
