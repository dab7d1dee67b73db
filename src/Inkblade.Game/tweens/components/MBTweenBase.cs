using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace MTweens;

/// <summary>
/// A tween that is a component: while enabled it advances by itself every frame between the begin and the end
/// state of one property. Playing it picks a direction and always runs the whole way from the opposite end.
/// </summary>
public abstract class MBTweenBase : Component
{
    /// <summary>How this family eases; <see cref="DoubleCurve"/> uses one curve each way.</summary>
    public enum EasingMethod
    {
        None = 0,
        Curve = 1,
        EaseIn = 2,
        EaseOut = 3,
        EaseInOut = 4,
        DoubleCurve = 5,
    }

    public enum LoopType
    {
        None = 0,
        Loop = 1,
        PingPong = 2,
    }

    public float duration;
    public float durationScale = 1f;
    public float delay;
    public EasingMethod easingMethod = EasingMethod.None;
    public EasingType easingType = EasingType.Linear;
    public AnimationCurve? curve;
    public AnimationCurve? beginStateCurve;
    public AnimationCurve? endStateCurve;
    public LoopType looping = LoopType.None;
    public bool ignoreTimeScale;

    public DesignerEvent OnEndStateSet = new();
    public DesignerEvent OnBeginStateSet = new();
    public DesignerEvent OnEndStateSetStarted = new();
    public DesignerEvent OnBeginStateSetStarted = new();

    /// <summary>Called whenever a run reaches either end.</summary>
    public Action? OnCompleteAction;

    protected float tweenFactor;
    protected float currentTime;
    protected float currentDelay;
    protected float timeStepMultiplier;
    protected float selectedDelay;
    protected AnimationCurve? currentCurve;

    public float TweenFactor => tweenFactor;
    public float CurrentTime => currentTime;
    public float TimeStepMultiplier => timeStepMultiplier;

    /// <summary>Seconds one run lasts.</summary>
    public float RunDuration => duration * durationScale;

    public virtual bool IsInBeginState => !Enabled && timeStepMultiplier <= 0f && RelativeTime <= float.Epsilon;

    public virtual bool IsInEndState => !Enabled && timeStepMultiplier >= 0f && RelativeTime >= 1f;

    // A run of no length has reached its end as soon as it starts: dividing by it would write NaN into the target.
    private float RelativeTime => RunDuration > 0f ? currentTime / RunDuration : timeStepMultiplier > 0f ? 1f : 0f;

    /// <summary>Sets the target up before use; called once when the component is created.</summary>
    protected virtual void DefaultTarget() { }

    /// <summary>Called before every run or jump, for kinds that read their ends from the scene.</summary>
    public virtual void RefreshValues() { }

    /// <summary>Applies a factor to the target: 0 is the begin state, 1 the end state.</summary>
    public abstract void UpdateTweenWithFactor(float factor);

    protected override void Awake()
    {
        DefaultTarget();
        if (!Enabled) return;
        SetBeginStateImmediately();
        SetEndState();
    }

    public void SetEndState() => SetEndState(delay, duration);

    public void SetBeginState() => SetBeginState(delay, duration);

    /// <summary>Runs towards the end state from the begin state, after <paramref name="newDelay"/>; the duration is stored.</summary>
    public void SetEndState(float newDelay, float newDuration)
    {
        RefreshValues();
        selectedDelay = newDelay;
        duration = newDuration;
        tweenFactor = 0f;
        Enabled = true;
        timeStepMultiplier = 1f;
        currentTime = 0f;
        currentDelay = 0f;
        OnEndStateSetStarted.Invoke();
        SetCurrentCurve(isBeginState: false);
    }

    /// <summary>Runs towards the begin state from the end state, after <paramref name="newDelay"/>; the duration is stored.</summary>
    public void SetBeginState(float newDelay, float newDuration)
    {
        RefreshValues();
        selectedDelay = newDelay;
        duration = newDuration;
        tweenFactor = 1f;
        Enabled = true;
        timeStepMultiplier = -1f;
        currentTime = RunDuration;
        currentDelay = 0f;
        OnBeginStateSetStarted.Invoke();
        SetCurrentCurve(isBeginState: true);
    }

    public void SetEndStateImmediately()
    {
        RefreshValues();
        SetCurrentCurve(isBeginState: false);
        timeStepMultiplier = 1f;
        tweenFactor = 1f;
        currentTime = RunDuration;
        UpdateTweenWithFactor(1f);
        Enabled = false;
        OnEndStateSetStarted.Invoke();
    }

    public void SetBeginStateImmediately()
    {
        RefreshValues();
        SetCurrentCurve(isBeginState: true);
        timeStepMultiplier = -1f;
        tweenFactor = 0f;
        currentTime = 0f;
        UpdateTweenWithFactor(0f);
        Enabled = false;
        OnBeginStateSetStarted.Invoke();
    }

    /// <summary>Switches the per-frame step off where it stands.</summary>
    public void Stop() => Enabled = false;

    /// <summary>Does what <see cref="Stop"/> does: nothing plays it on from where it stood.</summary>
    public void Resume() => Enabled = false;

    public void SetCurrentCurve(bool isBeginState)
    {
        if (easingMethod == EasingMethod.DoubleCurve) currentCurve = isBeginState ? beginStateCurve : endStateCurve;
        else if (easingMethod == EasingMethod.Curve) currentCurve = curve;
    }

    public float GetTweenFactor(float relativeTime) => easingMethod switch
    {
        EasingMethod.EaseIn => Easing.EaseIn(relativeTime, easingType),
        EasingMethod.EaseOut => Easing.EaseOut(relativeTime, easingType),
        EasingMethod.EaseInOut => Easing.EaseInOut(relativeTime, easingType),
        EasingMethod.Curve or EasingMethod.DoubleCurve => currentCurve?.Evaluate(relativeTime) ?? relativeTime,
        _ => relativeTime,
    };

    public float GetDeltaTime() => ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;

    protected override void Update()
    {
        float dt = GetDeltaTime();
        currentDelay += dt;
        if (currentDelay < selectedDelay) return;

        float total = RunDuration;
        currentTime += dt * timeStepMultiplier;
        if (timeStepMultiplier > 0f && (currentTime > total || total <= 0f))
        {
            Apply(GetTweenFactor(1f));
            Enabled = false;
            currentTime = total;
            OnCompleteAction?.Invoke();
            switch (looping)
            {
                case LoopType.PingPong: SetBeginState(); break;
                case LoopType.Loop: SetEndState(); break;
                default: OnEndStateSet.Invoke(); break;
            }
        }
        else if (timeStepMultiplier < 0f && (currentTime < 0f || total <= 0f))
        {
            Apply(GetTweenFactor(0f));
            Enabled = false;
            currentTime = 0f;
            OnCompleteAction?.Invoke();
            switch (looping)
            {
                case LoopType.PingPong: SetEndState(); break;
                case LoopType.Loop: SetBeginState(); break;
                default: OnBeginStateSet.Invoke(); break;
            }
        }
        else
        {
            Apply(GetTweenFactor(currentTime / total));
        }
    }

    private void Apply(float factor)
    {
        tweenFactor = factor;
        UpdateTweenWithFactor(factor);
    }
}
