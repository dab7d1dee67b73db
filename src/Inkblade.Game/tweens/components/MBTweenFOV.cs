/*
 * Maps the base class's eased factor to a camera's field of view, with a starter that runs from
 * the current view.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace MTweens;

/// <summary>Changes a camera's field of view; the factor is clamped.</summary>
public class MBTweenFOV : MBTweenBase
{
    public float startFOV = 60f;
    public float endFOV = 60f;
    public Camera? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        // Clamping stops an overshooting curve at the ends: from 60 to 40, factor 0.5 gives 50 and
        // 1.2 still gives 40.
        if (target.IsAlive()) target.FieldOfView = startFOV + (endFOV - startFOV) * Math.Clamp(factor, 0f, 1f);
    }

    public static MBTweenFOV ChangeFOVTo(Camera camera, float fieldOfView, float duration, float delay = 0f)
    {
        // Taking the current value as the start lets a call made mid-run continue without a jump.
        float from = camera.FieldOfView;
        var tween = MBTweenStarter.GetOrAdd<MBTweenFOV>(camera.Node);
        tween.target = camera;
        tween.startFOV = from;
        tween.endFOV = fieldOfView;
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
