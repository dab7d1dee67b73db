namespace Inkblade.Engine.Animation;

/// <summary>
/// Logic attached to an animator state, told when an animator enters or leaves it. One instance serves every
/// animator using the controller, so keep per-figure data on the animator, not here.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state) { }
    public virtual void OnStateExit(Animator animator, AnimatorState state) { }
}
