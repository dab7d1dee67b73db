using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Time;
using R3;

namespace MTweens;

/// <summary>
/// Moves one property of one target from a start to an end value over <see cref="duration"/> seconds. The core
/// owns the play-head, direction, loops, easing and timed events; a target kind turns the eased factor into a value.
/// </summary>
public abstract class MTween : Component, IMTween
{
    public DesignerEvent onSetBeginState = new();
    public DesignerEvent onSetEndState = new();
    public List<TweenEvent> tweenEvents = new();
    public EasingMethod easingMethod = EasingMethod.None;
    public EasingType easingType = EasingType.Step;
    public AnimationCurve? currentCurve;
    public LoopType loopType = LoopType.None;
    public float duration = 1f;
    public bool ignoreTimeScale;
    public bool playOnAwake;
    public float currentEditorTime;

    private bool _isInitialized;
    private float _globalTime;
    private float _currentTime;
    private int _currentLoop = 1;
    private MTweenState _tweenState = MTweenState.None;
    private TweenFrameDriver? _updateDisposable;
    private readonly Action<Unit> _stepForward;
    private readonly Action<Unit> _stepBackward;

    protected MTween()
    {
        // Cached once so starting play allocates only the subscription, and a running frame nothing.
        _stepForward = _ => SetTime(_globalTime + DeltaTime);
        _stepBackward = _ => SetTime(_globalTime - DeltaTime);
    }

    public DesignerEvent OnSetBeginState => onSetBeginState;
    public DesignerEvent OnSetEndState => onSetEndState;
    public MTweenState CurrentState => _tweenState;
    public float CurrentTime => _currentTime;
    public EasingMethod EasingMethod => easingMethod;
    public EasingType EasingType => easingType;
    public AnimationCurve? CurrentCurve => currentCurve;
    public LoopType LoopType => loopType;
    public float Duration => duration;
    public List<TweenEvent> TweenEvents => tweenEvents;

    /// <summary>The play-head in seconds; keeps growing past the duration in the loop modes.</summary>
    public float GlobalTime => _globalTime;

    public int CurrentLoop => _currentLoop;

    /// <summary>True while a per-frame callback is subscribed.</summary>
    public bool IsPlaying => _updateDisposable?.IsRunning == true;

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
        _currentLoop = 1;
        if (_tweenState == MTweenState.BeginState) return;
        _tweenState = MTweenState.BeginState;
        SetTimeInternal(0f);
        onSetBeginState?.Invoke();
    }

    public virtual void SetEndState()
    {
        CancelFrames();
        currentEditorTime = duration;
        _currentTime = duration;
        _currentLoop = 1;
        if (_tweenState == MTweenState.EndState) return;
        _tweenState = MTweenState.EndState;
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

    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        InitializeInternal();
    }

    public float GetTweenFactor(float relativeTime) => easingMethod switch
    {
        EasingMethod.None => relativeTime,
        EasingMethod.Curve => currentCurve is null ? relativeTime : currentCurve.Evaluate(Math.Clamp(relativeTime, 0f, 1f)),
        EasingMethod.EaseIn => Easing.EaseIn(relativeTime, easingType),
        EasingMethod.EaseOut => Easing.EaseOut(relativeTime, easingType),
        EasingMethod.EaseInOut => Easing.EaseInOut(relativeTime, easingType),
        _ => relativeTime,
    };

    // ------------------------------------------------------------------ editing tools

    public void EditorCurrentTimeUpdate()
    {
        SetTime(currentEditorTime);
        _tweenState = MTweenState.Pause;
        CancelFrames();
    }

    public void OnTweenEventsChange()
    {
        foreach (var e in tweenEvents)
        {
            e.time = Math.Clamp(e.time, 0f, duration);
            e.relativeTime = duration > 0f ? e.time / duration : 0f;
        }
    }

    /// <summary>Keeps events at their relative place after the duration changed to <paramref name="newDuration"/>.</summary>
    public void CheckDuration(float newDuration)
    {
        foreach (var e in tweenEvents)
            e.time = Math.Clamp(e.relativeTime * duration, 0f, Math.Max(0f, newDuration));
    }

    // ------------------------------------------------------------------ hooks

    protected override void Awake()
    {
        Initialize();
        if (playOnAwake) PlayForward();
    }

    protected override void OnDestroy() { }

    protected virtual void InitializeInternal() { }

    /// <summary>Applies the eased factor to the target.</summary>
    protected abstract void UpdateInternal(float t);

    // ------------------------------------------------------------------ time

    private void SetTimeInternal(float time)
    {
        ExecuteEvents(_globalTime, time);
        _globalTime = time;
        switch (loopType)
        {
            case LoopType.Loop: LoopUpdate(); break;
            case LoopType.PingPong: PingPongUpdate(); break;
            default: DefaultUpdate(); break;
        }
    }

    private void DefaultUpdate()
    {
        if (_tweenState == MTweenState.PlayedBackward && _globalTime <= 0f) SetBeginState();
        else if (_tweenState == MTweenState.PlayedForward && _globalTime >= duration) SetEndState();
        _currentTime = _globalTime;
        Apply(_currentTime);
    }

    private void LoopUpdate()
    {
        if (_tweenState == MTweenState.PlayedBackward && _globalTime <= duration * (_currentLoop - 1))
        {
            _currentLoop--;
            if (_globalTime <= 0f) SetBeginState();
        }
        else if (_tweenState == MTweenState.PlayedForward && _globalTime >= duration * _currentLoop)
        {
            _currentLoop++;
        }
        _currentTime = Repeat(_globalTime, duration);
        Apply(_currentTime);
    }

    private void PingPongUpdate()
    {
        if (_tweenState == MTweenState.PlayedBackward && _globalTime <= duration * (2 * _currentLoop - 2))
        {
            _currentLoop--;
            if (_globalTime <= 0f) SetBeginState();
        }
        else if (_tweenState == MTweenState.PlayedForward && _globalTime >= 2 * duration * _currentLoop)
        {
            _currentLoop++;
        }
        _currentTime = PingPong(_globalTime, duration);
        Apply(_currentTime);
    }

    private void Apply(float cycleTime) => UpdateInternal(GetTweenFactor(RelativeTime(cycleTime)));

    private float RelativeTime(float cycleTime)
    {
        if (duration > 0f) return cycleTime / duration;
        // A zero duration would make every factor NaN and write NaN into the target; snap between the ends instead.
        return _tweenState == MTweenState.EndState || _globalTime > 0f ? 1f : 0f;
    }

    /// <summary>Fires the events crossed between two play-head times, by the current direction; both bounds count.</summary>
    private void ExecuteEvents(float prev, float cur)
    {
        bool forward = _tweenState == MTweenState.PlayedForward;
        bool backward = _tweenState == MTweenState.PlayedBackward;
        if (!forward && !backward) return;
        // Index loop: a listener may change the list or the tween while it runs.
        for (int i = 0; i < tweenEvents.Count; i++)
        {
            var e = tweenEvents[i];
            if (e is null) continue;
            if (forward && (e.executeFlag & ExecuteFlag.Forward) != 0 && prev <= e.time && e.time <= cur) e.Execute(1);
            else if (backward && (e.executeFlag & ExecuteFlag.Backward) != 0 && cur <= e.time && e.time <= prev) e.Execute(1);
        }
    }

    private static float Repeat(float t, float length) =>
        length > 0f ? Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length) : 0f;

    private static float PingPong(float t, float length) => length - MathF.Abs(Repeat(t, length * 2f) - length);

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
