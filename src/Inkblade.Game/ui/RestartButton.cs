using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using MTweens;

namespace CustomUI;

/// <summary>The on-screen run button; its press goes to whichever level listens to <see cref="OnButton"/>.</summary>
public sealed class RestartButton : Component, IShowable
{
    public Button? restartButton;
    public MTweenAnimation? showAnimation;
    public MTweenAnimation? hideAnimation;

    private bool _isEnabled;
    private Action? _restartLevel;
    // Made once: the button shows at every stop of the hero.
    private Action? _onShown;

    /// <summary>Raised when the player restarts (listeners are kept per loop).</summary>
    public static event Action? OnButton { add => RunState.Current.RestartPressed += value; remove => RunState.Current.RestartPressed -= value; }

    public bool IsEnabled => _isEnabled;

    protected override void OnEnable()
    {
        _restartLevel ??= RestartLevel;
        _onShown ??= OnShown;
        restartButton.OrNull()?.OnClick.AddListener(_restartLevel);
    }

    protected override void OnDisable() => restartButton.OrNull()?.OnClick.RemoveAllListeners();

    public void RestartLevel() => RunState.Current.RestartPressed?.Invoke();

    public void Show(Action? callback = null)
    {
        var show = showAnimation.OrNull();
        if (show is null) return;
        show.OnSetEndState.AddListener(_onShown ??= OnShown);
        show.PlayForwardFromStart();
    }

    private void OnShown()
    {
        showAnimation.OrNull()?.OnSetEndState.RemoveAllListeners();
        _isEnabled = true;
    }

    public void Hide(Action? callback = null)
    {
        showAnimation.OrNull()?.OnSetEndState.RemoveAllListeners();
        _isEnabled = false;
        hideAnimation.OrNull()?.PlayForward();
    }

    public void HideImmediately(Action? callback = null)
    {
        _isEnabled = false;
        showAnimation.OrNull()?.SetBeginState();
    }
}
