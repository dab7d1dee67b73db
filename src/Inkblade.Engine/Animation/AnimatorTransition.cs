namespace Inkblade.Engine.Animation;

/// <summary>
/// A move from one state (or from any state when <see cref="From"/> is null) to another once every condition
/// holds and, with an exit time, once the source state has played that fraction of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Cross-fade length in seconds of the animator's clock.</summary>
    public float Duration { get; set; } = 0.15f;

    /// <summary>Fraction of the source clip that must have played; null for none.</summary>
    public float? ExitTime { get; set; }

    /// <summary>An any-state transition may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }
}
