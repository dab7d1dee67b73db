using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using R3;

namespace MTweens;

/// <summary>
/// The play-head, direction rule and frame driving that a single tween and an animation of tweens share.
/// A kind decides what moving the play-head to a time does.
/// </summary>
public abstract class MTweenPlayer : Component, IMTween
{
    public DesignerEvent onSetBeginState = new();
    public DesignerEvent onSetEndState = new();
    public float duration;
    public bool ignoreTimeScale;
    public bool playOnAwake;
    public float currentEditorTime;

    private float _globalTime;
    private float _currentTime;
    private MTweenState _tweenState = MTweenState.None;
    private TweenFrameDriver? _updateDisposable;
    private readonly Action<Unit> _stepForward;
    private readonly Action<Unit> _stepBackward;

    protected MTweenPlayer(float startTime, float duration)
    {
        _globalTime = startTime;
        this.duration = duration;
        // Cached once so starting play allocates only the subscription, and a running frame nothing.
        _stepForward = _ => SetTime(_globalTime + FrameStep);
        _stepBackward = _ => SetTime(_globalTime - FrameStep);
    }

    public DesignerEvent OnSetBeginState => onSetBeginState;
    public DesignerEvent OnSetEndState => onSetEndState;
    public MTweenState CurrentState => _tweenState;
    public float Duration => duration;

    public float CurrentTime
    {
        get => _currentTime;
        protected set => _currentTime = value;
    }

    /// <summary>The play-head in seconds; a looping tween's keeps growing past the duration.</summary>
    public float GlobalTime
    {
        get => _globalTime;
        protected set => _globalTime = value;
    }

    /// <summary>True while a per-frame callback is subscribed.</summary>
    public bool IsPlaying => _updateDisposable?.IsRunning == true;

    /// <summary>The frame time of the chosen clock.</summary>
    public float DeltaTime => ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;

    /// <summary>How far the play-head moves each frame while playing.</summary>
    protected virtual float FrameStep => DeltaTime;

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
        ResetLoop();
        if (_tweenState == MTweenState.BeginState) return;
        _tweenState = MTweenState.BeginState;
        EnterRestState(atEnd: false);
        SetTimeInternal(0f);
        onSetBeginState?.Invoke();
    }

    public virtual void SetEndState()
    {
        CancelFrames();
        currentEditorTime = duration;
        _currentTime = duration;
        ResetLoop();
        if (_tweenState == MTweenState.EndState) return;
        _tweenState = MTweenState.EndState;
        EnterRestState(atEnd: true);
        SetTimeInternal(duration);
        onSetEndState?.Invoke();
    }

    /// <summary>Cancels play and forgets the direction; the play-head stays, so play continues from there.</summary>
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

    /// <summary>
    /// The direction rule: a later time plays forward unless resting at the end, an earlier one backward unless
    /// resting at the beginning. False, with the state untouched, when the move is not allowed.
    /// </summary>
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

    // ------------------------------------------------------------------ hooks

    /// <summary>Moves the play-head to <paramref name="time"/> and applies what it covers.</summary>
    protected abstract void SetTimeInternal(float time);

    /// <summary>Called on every move to an end, even when already resting there.</summary>
    protected virtual void ResetLoop() { }

    /// <summary>Called on arriving at an end, before the play-head moves there.</summary>
    protected virtual void EnterRestState(bool atEnd) { }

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
