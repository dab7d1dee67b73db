/*
 * Pins down how the game loop turns stepped frames into fixed updates, timers and per-frame
 * streams. Each test creates a headless host first, because nodes, components and the
 * GameObservable factories are not handed a host and work with the current loop. It then sets the
 * time scale or step length, steps the host by frames or seconds, and checks what ran and when.
 * Most bounds leave room for one step or frame at the edges.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Testing;
using R3;

namespace Inkblade.Engine.Tests.Core;

public class FrameTimingTests
{
    /// <summary>
    /// Counts fixed updates and keeps the delta time seen inside the last one, which should equal
    /// the fixed step and not the frame's length.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float LastDelta;
        protected override void FixedUpdate()
        {
            Steps++;
            LastDelta = GameLoop.Current.Time.DeltaTime;
        }
    }

    /// <summary>
    /// Both rows come to 50 steps in a real second: 1 / 0.02 = 50, and 0.05 scaled seconds / 0.001
    /// = 50.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f)]
    [InlineData(0.05f, 0.001f)]
    public void FixedStepsPerRealSecondStayTheSameWhenTheStepIsScaledWithTime(float timeScale, float fixedStep)
    {
        using var host = new HeadlessHost();
        host.Time.TimeScale = timeScale;
        host.Time.FixedDeltaTime = fixedStep;
        var counter = new Node("n").AddComponent<StepCounter>();
        host.StepSeconds(1f);
        Assert.InRange(counter.Steps, 49, 51);
        Assert.Equal(fixedStep, counter.LastDelta);
    }

    [Fact]
    public void AStalledFrameIsCappedByTheMaximumDelta()
    {
        using var host = new HeadlessHost();
        var counter = new Node("n").AddComponent<StepCounter>();
        host.Step();
        // Drops the steps of the first frame, so that the count below belongs to the stalled frame
        // alone.
        counter.Steps = 0;
        host.Step(1, dt: 5f);
        // The 5 seconds are cut to 1/3, and 0.333 / 0.02 is about 16.7, so 16 or 17 steps
        // depending on the time left over from the frame before.
        Assert.InRange(counter.Steps, 16, 17);      // 1/3 s of 0.02 steps
        Assert.Equal(1f / 3f, host.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void ScaledTimerStretchesWithTimeScaleAndUnscaledDoesNot()
    {
        using var host = new HeadlessHost();
        host.Time.TimeScale = 0.5f;
        double? scaledFiredAt = null, unscaledFiredAt = null;
        GameObservable.Timer(1f, ClockKind.Scaled).Subscribe(_ => scaledFiredAt = host.Time.UnscaledTimeAsDouble);
        GameObservable.Timer(1f, ClockKind.Unscaled).Subscribe(_ => unscaledFiredAt = host.Time.UnscaledTimeAsDouble);
        host.StepSeconds(3f);
        Assert.NotNull(scaledFiredAt);
        Assert.NotNull(unscaledFiredAt);
        // One scaled second at half speed takes two real ones. A timer can fire only on a frame,
        // so it may be up to 1/60 s late; the 1e-6 absorbs rounding.
        Assert.InRange(scaledFiredAt!.Value, 2.0 - 1e-6, 2.0 + 1.0 / 60 + 1e-6);
        Assert.InRange(unscaledFiredAt!.Value, 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void NextFrameAndTimerFrameFireOnTheRightFrames()
    {
        using var host = new HeadlessHost();
        host.Step();
        // Taken after a first step, so the frames are counted from the moment of subscribing and
        // not from the start of the host.
        long subscribedAt = host.Frames;
        long? next = null, third = null;
        GameObservable.NextFrame().Subscribe(_ => next = host.Frames);
        GameObservable.TimerFrame(3).Subscribe(_ => third = host.Frames);
        host.Step(5);
        Assert.Equal(subscribedAt + 1, next);
        Assert.Equal(subscribedAt + 3, third);
    }

    [Fact]
    public void EveryUpdateStopsWhenItsOwnerIsDestroyed()
    {
        using var host = new HeadlessHost();
        var owner = new Node("owner").AddComponent<StepCounter>();
        int ticks = 0;
        GameObservable.EveryUpdate().Subscribe(_ => ticks++).AddTo(owner);
        host.Step(3);
        // Destroying the node must also end what was tied to its component: the three later steps
        // add no ticks, and no work item stays behind in the loop's update queue.
        EngineObject.Destroy(owner.Node);
        host.Step(3);
        Assert.Equal(3, ticks);
        Assert.Equal(0, host.Loop.UpdateFrames.PendingCount);
    }

    [Fact]
    public void AddToAnAlreadyDestroyedComponentDisposesAtOnce()
    {
        using var host = new HeadlessHost();
        var owner = new Node("owner").AddComponent<StepCounter>();
        EngineObject.Destroy(owner);
        // A step is run so that the destruction has taken effect before the subscription is
        // attached.
        host.Step();
        var s = new Subscription(() => { });
        s.AddTo(owner);
        Assert.True(s.IsDisposed);
    }

    [Fact]
    public void TimersOnTheUnscaledClockRunWhileTimeIsStopped()
    {
        using var host = new HeadlessHost();
        // With a scale of 0 scaled time stands still, so its half-second timer never comes due,
        // while the unscaled one fires within the second stepped.
        host.Time.TimeScale = 0f;
        bool scaled = false, unscaled = false;
        GameObservable.Timer(0.5f, ClockKind.Scaled).Subscribe(_ => scaled = true);
        GameObservable.Timer(0.5f, ClockKind.Unscaled).Subscribe(_ => unscaled = true);
        host.StepSeconds(1f);
        Assert.False(scaled);
        Assert.True(unscaled);
    }
}
