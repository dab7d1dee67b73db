using Inkblade.Engine.Core;
using MTweens;

namespace CustomUI;

/// <summary>
/// The drag hint panel. A request made while the opposite animation runs waits for it to end, so the panel
/// never jumps between half-shown states.
/// </summary>
public sealed class UITutorial : Component, ITutorial
{
    public MTweenAnimation? showTween;
    public MTweenAnimation? hideTween;

    private bool _shouldBeShown;
    private bool _isShown;

    public bool IsShown => _isShown;

    protected override void Awake()
    {
        showTween.OrNull()?.OnSetEndState.AddListener(() => { _isShown = true; Evaluate(); });
        hideTween.OrNull()?.OnSetEndState.AddListener(() => { _isShown = false; Evaluate(); });
    }

    public void Show(Action? callback = null)
    {
        _shouldBeShown = true;
        if (!IsPlayingForward(hideTween)) Evaluate();
    }

    public void Hide(Action? callback = null)
    {
        _shouldBeShown = false;
        if (!IsPlayingForward(showTween)) Evaluate();
    }

    private static bool IsPlayingForward(MTweenAnimation? tween) =>
        tween.IsAlive() && tween.IsPlaying && tween.CurrentState == MTweenState.PlayedForward;

    private void Evaluate()
    {
        if (_shouldBeShown && !_isShown) showTween.OrNull()?.PlayForwardFromStart();
        else if (!_shouldBeShown && _isShown) hideTween.OrNull()?.PlayForwardFromStart();
    }
}
