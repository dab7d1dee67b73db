/*
 * Tests the arbitration and timing of time scale requests. A request carries a forced flag, a
 * priority, a target scale and a duration; forced ones get through, others must beat the priority
 * of the current request. Accepted requests move the scale over real time, and the physics step
 * follows in proportion. The numbers assume that one host step is 1/60 s.
 */
using Inkblade.Engine.Animation;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Core;

public class TimeScaleManagerTests
{
    private static TimeScaleDesc Desc(bool forced, int priority, float result, float duration = 0f) =>
        new(forced, priority, result, duration);

    [Theory]
    // After a forced priority-10 request has run out, only a higher priority gets through.
    [InlineData(10, 5, false)]
    [InlineData(10, 10, false)]
    [InlineData(10, 11, true)]
    // The initial request has priority 0.
    [InlineData(null, 0, false)]
    [InlineData(null, 1, true)]
    public void NonForcedRequestNeedsAHigherPriority(int? earlierForcedPriority, int priority, bool accepted)
    {
        using var t = new TestHost();
        var manager = TimeScaleManager.Instance!;
        // A zero-duration request is finished at once, yet its priority still stands as the bar
        // for the next one.
        if (earlierForcedPriority is int p) manager.SetTimeScaleDesc(Desc(true, p, 0.5f));
        t.Host.Step();
        float before = t.Host.Time.TimeScale;

        manager.SetTimeScaleDesc(Desc(false, priority, 0.25f));

        Assert.Equal(accepted ? 0.25f : before, t.Host.Time.TimeScale);
        // A refused request must leave the old description in place: the earlier priority, or 0
        // when nothing was asked before.
        Assert.Equal(accepted ? priority : earlierForcedPriority ?? 0, manager.CurrentTimeScaleDesc.priority);
    }

    [Fact]
    public void ZeroDurationChangesTimeScaleAndPhysicsStepInTheSameCall()
    {
        using var t = new TestHost();
        var manager = TimeScaleManager.Instance!;
        float defaultStep = t.Host.Time.FixedDeltaTime;

        manager.SetTimeScaleDesc(Desc(true, 10, 0.3f));

        Assert.Equal(0.3f, t.Host.Time.TimeScale, 5);
        // The physics step shrinks with the scale, so the number of physics steps per real second
        // stays the same in slow motion.
        Assert.Equal(defaultStep * 0.3f, t.Host.Time.FixedDeltaTime, 6);
        Assert.False(manager.IsTransitioning);
    }

    [Fact]
    public void TransitionRunsOnUnscaledTimeAndKeepsThePhysicsStepInProportion()
    {
        using var t = new TestHost();
        var manager = TimeScaleManager.Instance!;
        float defaultStep = t.Host.Time.FixedDeltaTime;
        manager.SetTimeScaleDesc(Desc(true, 1, 0.05f));

        manager.SetTimeScaleDesc(Desc(true, 1, 1f, 0.5f));
        t.Host.Step(15); // 0.25 s of real time, while the game clock is slowed

        // Half of the 0.5 s has passed, so the scale is 0.05 + 0.95 * 0.5 = 0.525. On the slowed
        // game clock it would hardly have moved.
        Assert.Equal(0.525f, t.Host.Time.TimeScale, 3);
        Assert.Equal(0.525f * defaultStep, t.Host.Time.FixedDeltaTime, 5);
        Assert.True(manager.IsTransitioning);

        // Makes 31 steps in all, one more than the 30 that fill half a second, so rounding can't
        // leave the transition just short of its end.
        t.Host.Step(16);
        Assert.Equal(1f, t.Host.Time.TimeScale, 5);
        Assert.False(manager.IsTransitioning);
    }

    [Fact]
    public void RequestInTheMiddleOfATransitionStartsFromTheIntermediateScale()
    {
        using var t = new TestHost();
        var manager = TimeScaleManager.Instance!;
        manager.SetTimeScaleDesc(Desc(true, 1, 0f, 1f));
        t.Host.Step(30); // half-way: 0.5

        manager.SetTimeScaleDesc(Desc(true, 1, 1f, 1f));
        Assert.Equal(0.5f, t.Host.Time.TimeScale, 3);
        t.Host.Step(30);
        // The second request goes from 0.5 to 1 and is half done: 0.5 + 0.5 * 0.5 = 0.75. Starting
        // from the first request's target of 0 would give 0.5.
        Assert.Equal(0.75f, t.Host.Time.TimeScale, 3);
    }

    [Fact]
    public void CurveShapesTheProgressAndNegativeDurationFreezesTheScale()
    {
        using var t = new TestHost();
        var manager = TimeScaleManager.Instance!;
        // Jumps to the end right away and stays there.
        var step = AnimationCurve.Linear(0f, 1f, 1f, 1f);
        // The curve is 1 from beginning to end, so progress is complete at once despite the 2 s
        // duration.
        manager.SetTimeScaleDesc(new TimeScaleDesc(true, 1, 0.2f, 2f, step));
        Assert.Equal(0.2f, t.Host.Time.TimeScale, 5);

        // The request is forced and so accepted, but with a duration of -1 its target of 1 is
        // never approached, even after a full second.
        manager.SetTimeScaleDesc(Desc(true, 1, 1f, -1f));
        t.Host.Step(60);
        Assert.Equal(0.2f, t.Host.Time.TimeScale, 5);
    }
}
