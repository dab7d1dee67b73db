using Inkblade.Engine.Animation;

namespace Inkblade.Game.Util;

internal static class CurveFactor
{
    /// <summary>curve(t) clamped to [0, 1]; the clamped t itself when no curve is set.</summary>
    public static float Of(AnimationCurve? curve, float t) =>
        Math.Clamp(curve is null ? t : curve.Evaluate(t), 0f, 1f);
}
