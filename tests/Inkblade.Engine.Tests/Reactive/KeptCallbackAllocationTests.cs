using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;

namespace Inkblade.Engine.Tests.Reactive;

[Collection(MeasuredAllocation.Name)]
public class KeptCallbackAllocationTests
{
    [Fact]
    public void StartingStoppingAndFiringKeptCallbacksAllocatesNothing()
    {
        Cycle(warm: true);
        Assert.Equal(0, Cycle(warm: false));
    }

    // A value of its own, so no other test has made anything for it before.
    private readonly record struct Mood(int Level);

    [Fact]
    public void AnObserverLeavingWhileItIsNotifiedAllocatesNothingTheFirstTime()
    {
        // What the reactive library makes once a process, whatever the type, is made here first.
        LeaveOnce(new ObservableValue<int>(0), 1);
        var (seen, bytes) = LeaveOnce(new ObservableValue<Mood>(new Mood(0)), new Mood(1));
        Assert.Equal(2, seen);
        Assert.Equal(0, bytes);
    }

    private static (int Seen, long Bytes) LeaveOnce<T>(ObservableValue<T> value, T next)
    {
        IDisposable? once = null;
        int seen = 0;
        once = value.Subscribe(_ =>
        {
            if (++seen > 1) once!.Dispose();
        });
        long before = GC.GetAllocatedBytesForCurrentThread();
        value.Value = next;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, value.ObserverCount);
        return (seen, bytes);
    }

    // Forty waits of each kind a run, as a level makes them stage after stage, with forty timers due in one frame.
    private static long Cycle(bool warm)
    {
        using var host = new HeadlessHost();
        var loop = host.Loop;
        int calls = 0;
        var steps = new FrameStep[40];
        var timers = new OneShotTimer[40];
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i] = new FrameStep(loop.UpdateFrames, () => calls++);
            timers[i] = new OneShotTimer(loop, () => calls++);
        }
        // The phase's own queue grows once a run to hold them all; that is not theirs to count.
        foreach (var s in steps) s.Start();
        host.Step(2);
        foreach (var s in steps) s.Stop();
        host.Step(2);
        calls = 0;

        // The clock's first frame with forty timers due together is inside the measure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            foreach (var s in steps) s.Start();
            host.Step(3);
            foreach (var s in steps) s.Stop();
            foreach (var s in steps) s.StartNextFrame();
            host.Step(2);
            foreach (var t in timers) t.Start(0.05f, round % 2 == 0 ? ClockKind.Scaled : ClockKind.Unscaled);
            timers[0].Start(0.1f);
            timers[1].Stop();
            host.Step(10);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3 * (40 * 3 + 40 + 39), calls);
        return warm ? 0 : bytes;
    }
}
