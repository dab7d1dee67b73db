using Inkblade.Engine.Core;
using MTweens;

namespace CustomUI;

/// <summary>
/// Base of every full screen. Show and hide run their hooks and callbacks around optional animations; without
/// an animation both complete at once.
/// </summary>
public class Screen : Component
{
    public ScreenType currentScreenType = ScreenType.None;
    public MTweenAnimation? showAnimation;
    public MTweenAnimation? hideAnimation;

    public ScreenType CurrentScreenType => currentScreenType;

    public virtual void Show(Action<Screen>? onShowStart, Action<Screen>? onShowComplete)
    {
        onShowStart?.Invoke(this);
        ShowStart();
        Play(showAnimation.OrNull(), fromBegin: true, ShowFinish, onShowComplete);
    }

    public virtual void ShowStart() { }

    public virtual void ShowFinish() { }

    public virtual void Hide(Action<Screen>? onHideStart, Action<Screen>? onHideComplete)
    {
        onHideStart?.Invoke(this);
        HideStart();
        // Not reset first: a hide picks up wherever its animation stands.
        Play(hideAnimation.OrNull(), fromBegin: false, HideFinish, onHideComplete);
    }

    public virtual void HideStart() { }

    public virtual void HideFinish() { }

    // Without an animation the screen finishes at once; with one, the caller hears first when it ends.
    private void Play(MTweenAnimation? animation, bool fromBegin, Action finish, Action<Screen>? onComplete)
    {
        if (animation is null)
        {
            finish();
            onComplete?.Invoke(this);
            return;
        }
        Action? listener = null;
        listener = () =>
        {
            onComplete?.Invoke(this);
            finish();
            animation.OnSetEndState.RemoveListener(listener!);
        };
        animation.OnSetEndState.AddListener(listener);
        if (fromBegin) animation.SetBeginState();
        animation.PlayForward();
    }
}
