using Inkblade.Engine.Core;
using MTweens;

namespace CustomUI;

/// <summary>One level of the progress row; the look of each state is the end of that state's animation.</summary>
public sealed class LevelProgressCell : Component
{
    public MTweenAnimation? passedShowAnimation;
    public MTweenAnimation? currentTweenAnimation;
    public MTweenAnimation? futureTweenAnimation;

    private bool _initialised;

    protected override void Awake() => Initialise();

    /// <summary>
    /// Puts all three animations at their beginning, once. The row calls it before giving the cell its state,
    /// because a cell built while its parent is still being switched on wakes up only afterwards, and until
    /// then its animations have not measured their length: jumping one to its end would land at 0 s.
    /// </summary>
    public void Initialise()
    {
        if (_initialised) return;
        _initialised = true;
        Prepare(passedShowAnimation);
        Prepare(currentTweenAnimation);
        Prepare(futureTweenAnimation);
    }

    private static void Prepare(MTweenAnimation? animation)
    {
        if (!animation.IsAlive()) return;
        if (animation.duration <= 0f) animation.UpdateDuration();
        animation.SetBeginState();
    }

    public MTweenAnimation? GetTweenAnimationForState(LevelProgressCellState state) => state switch
    {
        LevelProgressCellState.StatePassed => passedShowAnimation.OrNull(),
        LevelProgressCellState.StateCurrent => currentTweenAnimation.OrNull(),
        LevelProgressCellState.StateFuture => futureTweenAnimation.OrNull(),
        _ => null,
    };

    public void SetCellState(LevelProgressCellState state) => GetTweenAnimationForState(state)?.SetEndState();

    public void AnimateState(LevelProgressCellState state, Action? callback)
    {
        var animation = GetTweenAnimationForState(state);
        if (animation is null) return;
        if (callback is not null) Once(animation.OnSetEndState, callback);
        animation.PlayForwardFromStart();
    }

    public void AnimateStateBackwards(LevelProgressCellState state, Action? callback)
    {
        var animation = GetTweenAnimationForState(state);
        if (animation is null) return;
        if (callback is not null) Once(animation.OnSetBeginState, callback);
        animation.PlayBackwardFromEnd();
    }

    private static void Once(Inkblade.Engine.Reactive.DesignerEvent e, Action callback)
    {
        Action? listener = null;
        listener = () =>
        {
            e.RemoveListener(listener!);
            callback();
        };
        e.AddListener(listener);
    }
}
