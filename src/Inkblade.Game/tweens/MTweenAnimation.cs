using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Time;
using R3;

namespace MTweens;

/// <summary>
/// Plays several tweens on one clock, each after its own delay; callers treat it as one tween.
/// A new animation's play-head starts at 0.1 s: callers that must start from the top use
/// <see cref="SetBeginState"/> or <see cref="PlayForwardFromStart"/>.
/// </summary>
public class MTweenAnimation : Component, IMTween
{
    public DesignerEvent onSetBeginState = new();
    public DesignerEvent onSetEndState = new();
    public List<TweenInfo> tweensInfos = new();
    /// <summary>The largest delay + tween duration; <see cref="UpdateDuration"/> recomputes it.</summary>
    public float duration;
    public float timeScale = 1f;
    public bool ignoreTimeScale;
    public bool playOnAwake;
    public bool useInfinityTime;
    public float currentEditorTime;

    private float _globalTime = 0.1f;
    private float _currentTime;
    private MTweenState _tweenState = MTweenState.None;
    private TweenFrameDriver? _updateDisposable;
    private readonly Action<Unit> _stepForward;
    private readonly Action<Unit> _stepBackward;

    public MTweenAnimation()
    {
        _stepForward = _ => SetTime(_globalTime + DeltaTime * timeScale);
        _stepBackward = _ => SetTime(_globalTime - DeltaTime * timeScale);
    }

    public DesignerEvent OnSetBeginState => onSetBeginState;
    public DesignerEvent OnSetEndState => onSetEndState;
    public MTweenState CurrentState => _tweenState;
    public float CurrentTime => _currentTime;
    public float Duration => duration;
    public List<TweenInfo> TweensInfos => tweensInfos;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    /// <summary>The play-head in seconds.</summary>
    public float GlobalTime => _globalTime;

    public bool IsPlaying => _updateDisposable?.IsRunning == true;

    /// <summary>The frame time of the chosen clock; <see cref="timeScale"/> is applied on top when playing.</summary>
    public float DeltaTime => ignoreTimeScale ? GameTime.Current.UnscaledDeltaTime : GameTime.Current.DeltaTime;

    // ------------------------------------------------------------------ play operations

    public virtual void PlayForward() => StartFrames(_stepForward);

    public virtual void Pause()
    {
        CancelFrames();
        _tweenState = MTweenState.Pause;
    }

    public virtual void PlayBackward() => StartFrames(_stepBackward);

    public virtual void SetBeginState()
    {
        CancelFrames();
        currentEditorTime = 0f;
        _currentTime = 0f;
        if (_tweenState == MTweenState.BeginState) return;
        _tweenState = MTweenState.BeginState;
        for (int i = 0; i < tweensInfos.Count; i++)
            if (TweenAt(i) is { } tween) tween.SetBeginState();
        SetTimeInternal(0f);
        onSetBeginState?.Invoke();
    }

    public virtual void SetEndState()
    {
        CancelFrames();
        currentEditorTime = duration;
        _currentTime = duration;
        if (_tweenState == MTweenState.EndState) return;
        _tweenState = MTweenState.EndState;
        for (int i = 0; i < tweensInfos.Count; i++)
            if (TweenAt(i) is { } tween) tween.SetEndState();
        SetTimeInternal(duration);
        onSetEndState?.Invoke();
    }

    public void Stop()
    {
        CancelFrames();
        _tweenState = MTweenState.None;
    }

    public void PlayForwardFromStart()
    {
        SetBeginState();
        PlayForward();
    }

    public void PlayBackwardFromEnd()
    {
        SetEndState();
        PlayBackward();
    }

    public void SetTime(float time)
    {
        if (CheckTime(time, _globalTime)) SetTimeInternal(time);
    }

    public void SetRelativeTime(float relativeTime) => SetTime(Math.Clamp(relativeTime, 0f, 1f) * duration);

    /// <summary>The direction rule of <see cref="MTween.CheckTime"/>, for the whole animation.</summary>
    public bool CheckTime(float currentTime, float prevTime)
    {
        if (currentTime > prevTime && _tweenState != MTweenState.EndState)
        {
            _tweenState = MTweenState.PlayedForward;
            return true;
        }
        if (currentTime < prevTime && _tweenState != MTweenState.BeginState)
        {
            _tweenState = MTweenState.PlayedBackward;
            return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ editing tools

    public void EditorCurrentTimeUpdate()
    {
        SetTime(currentEditorTime);
        _tweenState = MTweenState.Pause;
        CancelFrames();
    }

    /// <summary>Recomputes <see cref="duration"/> from the entries; call it after changing them.</summary>
    public void UpdateDuration()
    {
        float longest = 0f;
        for (int i = 0; i < tweensInfos.Count; i++)
            if (TweenAt(i) is { } tween) longest = Math.Max(longest, tweensInfos[i].delay + tween.Duration);
        duration = longest;
        foreach (var info in tweensInfos)
        {
            if (info is null) continue;
            info.animationDuration = duration;
            info.progressBar = _currentTime;
        }
    }

    // ------------------------------------------------------------------ hooks

    protected override void Awake()
    {
        // Designer data may leave the duration out; it is defined by the entries.
        if (duration <= 0f) UpdateDuration();
        if (playOnAwake) PlayForward();
    }

    protected override void OnDestroy() { }

    // ------------------------------------------------------------------ time

    private void SetTimeInternal(float time)
    {
        _globalTime = time;
        for (int i = 0; i < tweensInfos.Count; i++)
            if (TweenAt(i) is { } tween) tween.SetTime(Math.Max(0f, _globalTime - tweensInfos[i].delay));
        if (_tweenState == MTweenState.PlayedBackward && _globalTime <= 0f) SetBeginState();
        else if (_tweenState == MTweenState.PlayedForward && _globalTime >= duration && !useInfinityTime) SetEndState();
        _currentTime = _globalTime;
    }

    private MTween? TweenAt(int index) => tweensInfos[index]?.tween.OrNull();

    // ------------------------------------------------------------------ frames

    private void StartFrames(Action<Unit> step)
    {
        if (_updateDisposable is null)
        {
            _updateDisposable = new TweenFrameDriver();
            _updateDisposable.AddTo(this);
        }
        _updateDisposable.Start(step);
    }

    private void CancelFrames() => _updateDisposable?.Cancel();
}
