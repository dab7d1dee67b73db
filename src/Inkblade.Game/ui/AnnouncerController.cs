/*
 * Sends both random phrases and given lines through Play, which marks the announcer busy until the
 * tween's OnSetEndState runs _onEnd. A request made while busy adds _replay to that same event,
 * and Play takes it off again, so each queued request plays once.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Util;
using MTweens;

namespace CustomUI;

/// <summary>Shows a random cheering phrase; a request during one announcement plays one more after it.</summary>
public sealed class AnnouncerController : Component
{
    public List<string> progressAnnouncers = new();
    public Text? announcerText;
    public MTweenAnimation? announcerTween;

    private bool _isPlaying;
    private bool _replayQueued;
    private Action? _onEnd, _replay;

    public bool IsPlaying => _isPlaying;

    protected override void Awake()
    {
        // Held in fields so the delegate added as a listener is also the one removed.
        _onEnd = () => _isPlaying = false;
        _replay = PlayAnnouncer;
    }

    protected override void Start() => announcerTween.OrNull()?.OnSetEndState.AddListener(_onEnd!);

    public void ShowAnnouncer()
    {
        if (!_isPlaying)
        {
            PlayAnnouncer();
            return;
        }
        var tween = announcerTween.OrNull();
        // At most one replay waits: a third request during the same announcement is dropped.
        if (tween is null || _replayQueued) return;
        _replayQueued = true;
        tween.OnSetEndState.AddListener(_replay!);
    }

    public void PlayAnnouncer() => Play(progressAnnouncers.RandomObject() ?? "");

    /// <summary>Announces this line now, cutting short whatever is playing (a failure does not wait its turn).</summary>
    public void ShowLine(string line)
    {
        var tween = announcerTween.OrNull();
        // Drops the waiting phrase, so it does not follow the line that cut in.
        if (_replayQueued && tween is not null && _replay is not null) tween.OnSetEndState.RemoveListener(_replay);
        _replayQueued = false;
        Play(line);
    }

    private void Play(string line)
    {
        _isPlaying = true;
        if (announcerText.OrNull() is { } text) text.Value = line;
        var tween = announcerTween.OrNull();
        if (tween is null) return;
        tween.PlayForwardFromStart();
        // Without this removal, every end of the tween would start another phrase.
        if (_replay is not null) tween.OnSetEndState.RemoveListener(_replay);
        _replayQueued = false;
    }
}
