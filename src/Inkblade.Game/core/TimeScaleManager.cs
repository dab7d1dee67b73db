using Inkblade.Engine.Core;
using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>
/// The one writer of the global time scale during play: accepts requests by priority and moves the time scale
/// to the requested value over unscaled time, keeping the physics step in proportion.
/// </summary>
public sealed class TimeScaleManager : SceneSingleton<TimeScaleManager>
{
    private TimeScaleDesc currentTimeScaleDesc;
    private float currentTimeScale;
    private float startTimeScale;
    private float timer;
    private bool isDirty;
    private float _defaultFixedDeltaTime;

    public TimeScaleDesc CurrentTimeScaleDesc => currentTimeScaleDesc;
    public bool IsTransitioning => isDirty;
    public float DefaultFixedDeltaTime => _defaultFixedDeltaTime;
    public float InitialTimeScale => currentTimeScale;

    protected override void Awake()
    {
        base.Awake();
        var time = Time;
        currentTimeScale = time.TimeScale;
        startTimeScale = time.TimeScale;
        currentTimeScaleDesc = new TimeScaleDesc(true, 0, time.TimeScale, 0f);
        timer = 0f;
        isDirty = true;
        _defaultFixedDeltaTime = time.FixedDeltaTime;
    }

    /// <summary>Submits a request; a refused one is dropped silently.</summary>
    public void SetTimeScaleDesc(TimeScaleDesc desc)
    {
        if (currentTimeScaleDesc.priority >= desc.priority && !desc.isForced) return;
        isDirty = true;
        startTimeScale = Time.TimeScale;
        timer = 0f;
        currentTimeScaleDesc = desc;
        // Applied at once so a request of duration 0 takes effect in this very frame. No time has passed
        // since the request, so this step adds none; the transition then runs exactly its duration.
        Step(0f);
    }

    protected override void Update() => Step(Time.UnscaledDeltaTime);

    private void Step(float elapsed)
    {
        if (!isDirty) return;
        var desc = currentTimeScaleDesc;
        if (desc.duration < 0f) return;

        var time = Time;
        timer += elapsed;
        float p = desc.duration > 0f ? timer / desc.duration : 1f;
        if (desc.curve is not null) p = desc.curve.Evaluate(p);
        p = Math.Clamp(p, 0f, 1f);

        float scale = startTimeScale + (desc.resultTimeScale - startTimeScale) * p;
        time.TimeScale = Math.Max(0f, scale);
        // Keep the fixed step above zero so a full stop does not break the physics loop.
        time.FixedDeltaTime = Math.Max(_defaultFixedDeltaTime * time.TimeScale, MinimumFixedDeltaTime);

        if (timer >= desc.duration) isDirty = false;
    }

    // A time scale of 0 would make the step 0, which the clock refuses; the accumulator gets nothing then anyway.
    private const float MinimumFixedDeltaTime = 1e-5f;
}
