namespace MTweens;

/// <summary>A nested animation in an animation's schedule, started <see cref="delay"/> seconds into it.</summary>
public sealed class AnimationEntry
{
    public MBTweenAnimation? animation;
    public float delay;
}
