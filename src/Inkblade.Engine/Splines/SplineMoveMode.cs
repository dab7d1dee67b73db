namespace Inkblade.Engine.Splines;

/// <summary>How a <see cref="SplineController"/> maps its position onto the curve.</summary>
public enum SplineMoveMode
{
    /// <summary>Arc-length table with linear steps between samples: cheap, within a hair of the true distance.</summary>
    Default,

    /// <summary>Refined on the exact arc length: a distance lands exactly that far along the curve.</summary>
    AbsolutePrecise,
}
