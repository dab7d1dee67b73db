using Inkblade.Engine.Core;

namespace Inkblade.Engine.Splines;

/// <summary>
/// Places its node at a position along a <see cref="Spline"/> and turns it to face along the curve.
/// The position is kept within the curve (clamped or looped) whenever it is set.
/// </summary>
public sealed class SplineController : Component
{
    private Spline? _spline;
    private float _position;

    public Spline? Spline
    {
        get => _spline.OrNull();
        set
        {
            _spline = value;
            Apply();
        }
    }

    public SplinePositionMode PositionMode { get; set; } = SplinePositionMode.WorldUnits;
    public SplineClamping Clamping { get; set; } = SplineClamping.Clamp;
    public SplineMoveMode MoveMode { get; set; } = SplineMoveMode.Default;

    /// <summary>Turn the node to face along the curve, not only move it.</summary>
    public bool ApplyRotation { get; set; } = true;

    /// <summary>Length of the curve in world units; 0 without one.</summary>
    public float Length => Spline?.Length ?? 0f;

    /// <summary>
    /// Distance from the start in world units (or the fraction of the length in normalised mode). Setting it
    /// places the node at that point of the curve, facing along it.
    /// </summary>
    public float Position
    {
        get => _position;
        set
        {
            _position = Limit(value);
            Apply();
        }
    }

    /// <summary>Re-places the node at the current position, e.g. after the curve changed.</summary>
    public void Refresh()
    {
        _position = Limit(_position);
        Apply();
    }

    private float Limit(float value)
    {
        float max = PositionMode == SplinePositionMode.Normalized ? 1f : Length;
        if (float.IsNaN(value)) return 0f;
        if (Clamping == SplineClamping.Loop && max > 0f)
        {
            value %= max;
            return value < 0f ? value + max : value;
        }
        return Math.Clamp(value, 0f, max);
    }

    private void Apply()
    {
        var spline = Spline;
        if (spline is null || Node is null) return;
        float distance = PositionMode == SplinePositionMode.Normalized ? _position * spline.Length : _position;
        bool precise = MoveMode == SplineMoveMode.AbsolutePrecise;
        Node.Position = spline.GetPositionAtDistance(distance, precise);
        if (ApplyRotation && spline.PointCount >= 2) Node.Rotation = spline.GetRotationAtDistance(distance, precise);
    }
}
