using Inkblade.Engine.Animation;

namespace Inkblade.Game.Util;

/// <summary>A float range walked along a designer curve.</summary>
public record struct MinMaxFloatCurveValue
{
    public float min;
    public float max;
    public AnimationCurve? curve;

    public MinMaxFloatCurveValue(float min, float max, AnimationCurve? curve)
    {
        this.min = min;
        this.max = max;
        this.curve = curve;
    }

    /// <summary>The interpolation with factor curve(t), clamped to [0, 1]; without a curve the factor is t.</summary>
    public readonly float Lerp(float t) => min + (max - min) * CurveFactor.Of(curve, t);
}
