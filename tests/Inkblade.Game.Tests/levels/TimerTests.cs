/*
 * Checks two timers that count in opposite directions. LoopTimer counts up when the test calls
 * LoopUpdate with a time step and reports completed periods through OnFinished. LevelTimer counts
 * down by itself while a host steps, on scaled or unscaled time, and publishes its value, relative
 * time, time-out and state as observable properties. Tests of LevelTimer therefore create a
 * HeadlessHost first, while most LoopTimer tests need none.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests;
using R3;

namespace Inkblade.Game.Tests.Levels;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps the allocation
/// measurement below apart from others in the same collection.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class TimerTests
{
    /// <summary>
    /// Returns a running loop timer and a list that receives the loop count at each OnFinished, so
    /// a test can check both how often it fired and with which count.
    /// </summary>
    private static (LoopTimer timer, List<int> finishedAt) StartedTimer(float period)
    {
        var timer = new LoopTimer(period, isLoop: true);
        var finishedAt = new List<int>();
        timer.OnFinished += t => finishedAt.Add(t.LoopCount);
        timer.Start();
        return (timer, finishedAt);
    }

    [Fact]
    public void LoopTimerFinishesOncePerCompletedPeriod()
    {
        var (timer, finished) = StartedTimer(1f);
        timer.LoopUpdate(0.4f);
        timer.LoopUpdate(0.4f);
        Assert.Empty(finished);
        timer.LoopUpdate(0.4f); // 1.2 > 1
        Assert.Single(finished);
        Assert.Equal(1, timer.LoopCount);
        Assert.Equal(0.2f, timer.LoopCurrentT, 4);
        // The overall progress stops at 1 once a period is complete, while the loop progress
        // starts over and holds the remainder, 1.2 - 1 = 0.2.
        Assert.Equal(1f, timer.CurrentT);
    }

    [Fact]
    public void ALongStepCountsOnlyTheWholePeriodsItCovered()
    {
        var (timer, finished) = StartedTimer(1f);
        timer.LoopUpdate(2.6f);
        Assert.Equal(2, timer.LoopCount);
        // A single update can finish several periods: 2.6 covers two and raises the event twice.
        // The remaining 0.6 is kept, so 0.5 more reaches 3.1 and finishes the third.
        Assert.Equal(2, finished.Count);
        timer.LoopUpdate(0.5f); // 3.1
        Assert.Equal(3, timer.LoopCount);
        Assert.Equal(3, finished.Count);
    }

    [Fact]
    public void PauseStopAndRestartFollowTheFlags()
    {
        var (timer, finished) = StartedTimer(1f);
        timer.Pause();
        // Time passed in while paused is dropped, not saved up for the resume.
        timer.LoopUpdate(5f);
        Assert.Equal(0f, timer.CurrentTime);
        Assert.True(timer.IsPaused);

        timer.Resume();
        timer.LoopUpdate(1.5f);
        Assert.Equal(1, timer.LoopCount);

        timer.Stop();
        Assert.True(timer.IsFinished);
        Assert.False(timer.IsStarted);
        Assert.Equal(0f, timer.CurrentTime);
        timer.LoopUpdate(3f);
        timer.Pause(); // no effect on a stopped timer
        Assert.False(timer.IsPaused);

        timer.Start(); // keeps its count, so the next period to finish is the second
        timer.LoopUpdate(1.5f);
        // Stop cleared the elapsed time but not the count of 1. At 1.5 one whole period has
        // elapsed, no more than already counted, so nothing fires; at 2.1 the second completes and
        // the count moves to 2.
        Assert.Equal(1, timer.LoopCount);
        timer.LoopUpdate(0.6f);
        Assert.Equal(2, timer.LoopCount);
        Assert.Equal(new[] { 1, 2 }, finished);
    }

    [Fact]
    public void ZeroPeriodCountsNothingAndNegativeMaxTimesAreRefused()
    {
        using var host = new HeadlessHost();
        // A zero period must neither divide by zero nor loop without end: no period finishes and
        // both progress values stay at 0.
        var (timer, finished) = StartedTimer(0f);
        timer.LoopUpdate(1f);
        Assert.Empty(finished);
        Assert.Equal(0f, timer.CurrentT);
        Assert.Equal(0f, timer.LoopCurrentT);

        // A negative maximum leaves the timer at 0, whereas Create reports it as an error and
        // returns null. Zero is accepted by both.
        timer.MaxTime = -2f;
        Assert.Equal(0f, timer.MaxTime);
        timer.MaxTime = 2f;
        Assert.Equal(2f, timer.MaxTime);

        Assert.Null(LoopTimer.Create(-1f, true));
        Assert.True(host.Log.Contains("Create Timer ERROR : maxTime < 0!!!", LogLevel.Error));
        Assert.NotNull(LoopTimer.Create(0f, false));
    }

    /// <summary>
    /// Fractions are cut off, not rounded, negative times show as zero, and hours run past 24:
    /// 90000 s gives 25:00:00.
    /// </summary>
    [Theory]
    [InlineData(3725f, "01:02:05")]
    [InlineData(59.9f, "00:00:59")]
    [InlineData(0f, "00:00:00")]
    [InlineData(-5f, "00:00:00")]
    [InlineData(90000f, "25:00:00")]
    public void FormatsHoursMinutesSeconds(float seconds, string expected) =>
        Assert.Equal(expected, LoopTimer.GetTimeHHMMSS(seconds));

    [Fact]
    public void LevelTimerDerivesRelativeTimeAndTimeOut()
    {
        using var host = new HeadlessHost();
        var timer = new LevelTimer(10f);
        Assert.Equal(1f, timer.RelativeTime.CurrentValue);
        Assert.False(timer.IsTimeOut.CurrentValue);

        timer.SetMaxTime(20f); // relative time stays against the creation time
        // Changing the maximum left the current value at 10, so this gives -0.5. Relative time is
        // -0.5 / 10 = -0.05; against the new maximum it would be -0.025.
        timer.AddTime(-10.5f);
        Assert.Equal(-0.5f, timer.Timer.Value);
        Assert.True(timer.IsTimeOut.CurrentValue);
        Assert.Equal(-0.05f, timer.RelativeTime.CurrentValue, 5);

        timer.Reset();
        // Reset goes to the new maximum of 20, not to the 10 given at creation.
        Assert.Equal(20f, timer.Timer.Value);
        Assert.False(timer.IsTimeOut.CurrentValue);
    }

    [Fact]
    public void LevelTimerRunsDownPausesResumesAndStopsAtTimeOut()
    {
        using var host = new HeadlessHost();
        var timer = new LevelTimer(1f);
        var states = new List<LevelTimer.State>();
        // The property hands its current value to a new subscriber, which is where the first Idle
        // in the expected list comes from.
        using var _ = timer.CurrentState.Subscribe(s => states.Add(s));

        timer.Start();
        host.Step(2, 0.25f);
        Assert.Equal(0.5f, timer.Timer.Value, 5);

        timer.Pause();
        host.Step(4, 0.25f);
        Assert.Equal(0.5f, timer.Timer.Value, 5);

        timer.Start();
        host.Step(3, 0.25f); // 0.5 → −0.25: the time-out ends the countdown
        Assert.True(timer.IsTimeOut.CurrentValue);
        Assert.False(timer.IsRunning);
        host.Step(4, 0.25f);
        // The value keeps its overshoot of -0.25 instead of being clamped to 0, and further steps
        // leave it there.
        Assert.Equal(-0.25f, timer.Timer.Value, 5);

        // The time-out and this Stop together add just one Idle to the recorded states.
        timer.Stop();
        Assert.Equal(new[] { LevelTimer.State.Idle, LevelTimer.State.Played, LevelTimer.State.Paused,
            LevelTimer.State.Played, LevelTimer.State.Idle }, states);
    }

    [Fact]
    public void LevelTimerRunsOnItsClockAndReleaseEndsIt()
    {
        using var host = new HeadlessHost();
        host.Time.TimeScale = 0.5f;
        var scaled = new LevelTimer(10f);
        var real = new LevelTimer(10f, ClockKind.Unscaled);
        scaled.Start();
        real.Start();
        // One second of real time passes. At half speed the scaled timer loses 0.5 and the
        // unscaled one the full 1.
        host.Step(4, 0.25f);
        Assert.Equal(9.5f, scaled.Timer.Value, 4);
        Assert.Equal(9f, real.Timer.Value, 4);

        scaled.Release();
        host.Step(4, 0.25f);
        Assert.Equal(9.5f, scaled.Timer.Value, 4);
        Assert.False(scaled.IsRunning);
    }

    [Fact]
    public void ARunningLevelTimerAllocatesNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var timer = new LevelTimer(1000f);
        float relative = 1f;
        using var watch = timer.RelativeTime.Subscribe(r => relative = r);
        timer.Start();
        // Warm-up frames, so that one-time allocations of the first steps stay out of the
        // measurement.
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long running = GC.GetAllocatedBytesForCurrentThread() - before;

        // The paused timer gives the baseline: whatever the host itself allocates in 100 steps is
        // in both figures, so equal numbers mean that the running timer adds nothing.
        timer.Pause();
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // Confirms that the timer really ran and notified its subscriber, as a dead timer would
        // also allocate nothing.
        Assert.True(relative < 1f);
        Assert.Equal(idle, running);
    }
}
