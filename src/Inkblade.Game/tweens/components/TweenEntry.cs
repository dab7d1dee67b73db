namespace MTweens;

/// <summary>A tween in an animation's schedule, started <see cref="delay"/> seconds into the animation.</summary>
public sealed class TweenEntry
{
    public MBTweenBase? tween;
    public float delay;

    /// <summary>Played backward the animation snaps it to its begin state instead of running it back.</summary>
    public bool isForwardOnlyTween;
}
