using Inkblade.Engine.Animation;

namespace MTweens;

/// <summary>
/// Moves one property of one target from a start to an end value over <see cref="MTweenPlayer.duration"/> seconds.
/// The core owns the loops, easing and timed events; a target kind turns the eased factor into a value.
/// </summary>
public abstract class MTween : MTweenPlayer
{
    public List<TweenEvent> tweenEvents = new();
    public EasingMethod easingMethod = EasingMethod.None;
    public EasingType easingType = EasingType.Step;
    public AnimationCurve? currentCurve;
    public LoopType loopType = LoopType.None;

    private bool _isInitialized;
    private int _currentLoop = 1;

    protected MTween() : base(startTime: 0f, duration: 1f) { }

    public EasingMethod EasingMethod => easingMethod;
    public EasingType EasingType => easingType;
    public AnimationCurve? CurrentCurve => currentCurve;
    public LoopType LoopType => loopType;
    public List<TweenEvent> TweenEvents => tweenEvents;
    public int CurrentLoop => _currentLoop;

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
        PrepareFrames();
        Initialize();
        if (playOnAwake) PlayForward();
    }

    protected virtual void InitializeInternal() { }

    protected override void ResetLoop() => _currentLoop = 1;

    /// <summary>Applies the eased factor to the target.</summary>
    protected abstract void UpdateInternal(float t);

    // ------------------------------------------------------------------ time

    protected override void SetTimeInternal(float time)
    {
        ExecuteEvents(GlobalTime, time);
        GlobalTime = time;
        switch (loopType)
        {
            case LoopType.Loop: LoopUpdate(); break;
            case LoopType.PingPong: PingPongUpdate(); break;
            default: DefaultUpdate(); break;
        }
    }

    private void DefaultUpdate()
    {
        if (CurrentState == MTweenState.PlayedBackward && GlobalTime <= 0f) SetBeginState();
        else if (CurrentState == MTweenState.PlayedForward && GlobalTime >= duration) SetEndState();
        CurrentTime = GlobalTime;
        Apply(CurrentTime);
    }

    private void LoopUpdate()
    {
        if (CurrentState == MTweenState.PlayedBackward && GlobalTime <= duration * (_currentLoop - 1))
        {
            _currentLoop--;
            if (GlobalTime <= 0f) SetBeginState();
        }
        else if (CurrentState == MTweenState.PlayedForward && GlobalTime >= duration * _currentLoop)
        {
            _currentLoop++;
        }
        CurrentTime = Repeat(GlobalTime, duration);
        Apply(CurrentTime);
    }

    private void PingPongUpdate()
    {
        if (CurrentState == MTweenState.PlayedBackward && GlobalTime <= duration * (2 * _currentLoop - 2))
        {
            _currentLoop--;
            if (GlobalTime <= 0f) SetBeginState();
        }
        else if (CurrentState == MTweenState.PlayedForward && GlobalTime >= 2 * duration * _currentLoop)
        {
            _currentLoop++;
        }
        CurrentTime = PingPong(GlobalTime, duration);
        Apply(CurrentTime);
    }

    private void Apply(float cycleTime) => UpdateInternal(GetTweenFactor(RelativeTime(cycleTime)));

    private float RelativeTime(float cycleTime)
    {
        if (duration > 0f) return cycleTime / duration;
        // A zero duration would make every factor NaN and write NaN into the target; snap between the ends instead.
        return CurrentState == MTweenState.EndState || GlobalTime > 0f ? 1f : 0f;
    }

    /// <summary>Fires the events crossed between two play-head times, by the current direction; both bounds count.</summary>
    private void ExecuteEvents(float prev, float cur)
    {
        bool forward = CurrentState == MTweenState.PlayedForward;
        bool backward = CurrentState == MTweenState.PlayedBackward;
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
}
