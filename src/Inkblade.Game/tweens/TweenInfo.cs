namespace MTweens;

/// <summary>One tween of an animation and when it starts.</summary>
public sealed class TweenInfo
{
    /// <summary>Seconds from the animation's beginning to this tween's beginning.</summary>
    public float delay;
    public MTween? tween;
    // Mirrors of the animation for the editing tools' progress display; unused at run time.
    public float animationDuration;
    public float progressBar;

    public TweenInfo() { }

    public TweenInfo(MTween tween, float delay)
    {
        this.tween = tween;
        this.delay = delay;
    }
}
