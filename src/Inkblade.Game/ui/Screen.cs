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
        var animation = showAnimation.OrNull();
        if (animation is null)
        {
            ShowFinish();
            onShowComplete?.Invoke(this);
            return;
        }
        Action? listener = null;
        listener = () =>
        {
            onShowComplete?.Invoke(this);
            ShowFinish();
            animation.OnSetEndState.RemoveListener(listener!);
        };
        animation.OnSetEndState.AddListener(listener);
        animation.SetBeginState();
        animation.PlayForward();
    }

    public virtual void ShowStart() { }

    public virtual void ShowFinish() { }

    public virtual void Hide(Action<Screen>? onHideStart, Action<Screen>? onHideComplete)
    {
        onHideStart?.Invoke(this);
        HideStart();
        var animation = hideAnimation.OrNull();
        if (animation is null)
        {
            HideFinish();
            onHideComplete?.Invoke(this);
            return;
        }
        Action? listener = null;
        listener = () =>
        {
            onHideComplete?.Invoke(this);
            HideFinish();
            animation.OnSetEndState.RemoveListener(listener!);
        };
        animation.OnSetEndState.AddListener(listener);
        // Not reset first: a hide picks up wherever its animation stands.
        animation.PlayForward();
    }

    public virtual void HideStart() { }

    public virtual void HideFinish() { }
}
