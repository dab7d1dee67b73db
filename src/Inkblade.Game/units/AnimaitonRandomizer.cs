using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Units;

/// <summary>Picks one of several animation variants each time its state is entered, through an integer parameter.</summary>
public sealed class AnimaitonRandomizer : StateBehaviour
{
    public string AnimationVariableName { get; set; } = "";
    public int AnimationsCount { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorState state)
    {
        // An empty range yields its lower bound, so a count of 0 or 1 always picks variant 0.
        animator.SetInteger(AnimationVariableName, GameRandom.Range(0, Math.Max(0, AnimationsCount)));
        base.OnStateEnter(animator, state);
    }
}
