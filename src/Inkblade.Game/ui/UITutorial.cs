using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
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
    public Text? label;

    private bool _shouldBeShown;
    private bool _isShown;
    private string? _designerMessage;

    public bool IsShown => _isShown;

    /// <summary>What the hint says now.</summary>
    public string Message => label.OrNull()?.Value ?? "";

    protected override void Awake()
    {
        _designerMessage = label.OrNull()?.Value;
        showTween.OrNull()?.OnSetEndState.AddListener(() => { _isShown = true; Evaluate(); });
        hideTween.OrNull()?.OnSetEndState.AddListener(() => { _isShown = false; Evaluate(); });
    }

    /// <summary>Changes what the hint says; null puts back the text it was made with.</summary>
    public void SetMessage(string? message)
    {
        var text = label.OrNull();
        if (text is null) return;
        string value = message ?? _designerMessage ?? "";
        if (text.Value != value) text.Value = value;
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
