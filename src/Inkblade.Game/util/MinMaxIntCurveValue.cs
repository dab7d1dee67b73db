using Inkblade.Engine.Animation;

namespace Inkblade.Game.Util;

/// <summary>An int range walked along a designer curve and snapped down to steps of <see cref="roundValue"/>.</summary>
public record struct MinMaxIntCurveValue
{
    public int min;
    public int max;
    public int roundValue;
    public AnimationCurve? curve;

    public MinMaxIntCurveValue(int min, int max, int roundValue, AnimationCurve? curve)
    {
        this.min = min;
        this.max = max;
        this.roundValue = roundValue;
        this.curve = curve;
    }

    /// <summary>
    /// The interpolation with factor curve(t), floored, then rounded down to a multiple of <see cref="roundValue"/>
    /// with the remainder taking the sign of the value (−7 becomes −5 for steps of 5).
    /// </summary>
    public readonly int Lerp(float t)
    {
        int x = (int)MathF.Floor(min + (max - min) * CurveFactor.Of(curve, t));
        // A range left at its defaults has steps of 0; treat that as no snapping rather than dividing by zero.
        return roundValue == 0 ? x : x - x % roundValue;
    }
}
