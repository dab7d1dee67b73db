using Inkblade.Engine.Animation;

namespace Inkblade.Game.Core;

/// <summary>A request for the global time scale; copied on every call.</summary>
public struct TimeScaleDesc
{
    public bool isForced;
    public int priority;
    public float resultTimeScale;

    /// <summary>Unscaled seconds of the transition; 0 applies the result at once.</summary>
    public float duration;

    /// <summary>Maps the transition's linear progress to the interpolation factor; none is linear.</summary>
    public AnimationCurve? curve;

    public TimeScaleDesc(bool isForced, int priority, float resultTimeScale, float duration, AnimationCurve? curve = null)
    {
        this.isForced = isForced;
        this.priority = priority;
        this.resultTimeScale = resultTimeScale;
        this.duration = duration;
        this.curve = curve;
    }
}
