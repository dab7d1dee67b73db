using Inkblade.Engine.Core;
using MTweens;

namespace CustomUI;

/// <summary>One level of the progress row; the look of each state is the end of that state's animation.</summary>
public sealed class LevelProgressCell : Component
{
    public MTweenAnimation? passedShowAnimation;
    public MTweenAnimation? currentTweenAnimation;
    public MTweenAnimation? futureTweenAnimation;

    protected override void Awake()
    {
        passedShowAnimation.OrNull()?.SetBeginState();
        currentTweenAnimation.OrNull()?.SetBeginState();
        futureTweenAnimation.OrNull()?.SetBeginState();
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
