/*
 * Replays scripted starts, stops and restarts against FrameStep and OneShotTimer and against plain
 * subscriptions, and compares what was called when. IWay hides the difference: FreshWay subscribes
 * anew at each start, while KeptWay reuses two objects. Run plays one script by name in a new host
 * and returns its log, and the theory compares the logs of the two ways. Two further tests cover
 * what a comparison cannot show, namely callbacks that throw and callbacks whose owner is
 * destroyed.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;
using R3;

namespace Inkblade.Engine.Tests.Reactive;

/// <summary>
/// A kept frame step or timer must be indistinguishable from the fresh subscription it replaces: the same
/// frames, and the same place among the other callbacks of its phase or clock. Each script runs twice, once
/// each way, and the two logs must match.
/// </summary>
public class KeptCallbackTests
{
    /// <summary>
    /// The operations a script may use. An implementation holds at most one running callback, so
    /// any start first stops the previous one.
    /// </summary>
    private interface IWay
    {
        void StartEvery(Action step);
        void StartNextFrame(Action call);
        void StartTimer(float seconds, ClockKind clock, Action fire);
        void Stop();
    }

    /// <summary>
    /// The reference behaviour. Stop clears the field, so it may be called twice or before any
    /// start.
    /// </summary>
    private sealed class FreshWay(GameLoop loop) : IWay
    {
        private IDisposable? _sub;
        public void StartEvery(Action step) { Stop(); _sub = loop.EveryUpdate().Subscribe(_ => step()); }
        public void StartNextFrame(Action call) { Stop(); _sub = loop.NextFrame().Subscribe(_ => call()); }
        public void StartTimer(float seconds, ClockKind clock, Action fire) { Stop(); _sub = loop.Timer(seconds, clock).Subscribe(_ => fire()); }
        public void Stop() { _sub?.Dispose(); _sub = null; }
    }

    /// <summary>
    /// The step and the timer are made once and both call whatever _call holds at that moment. They
    /// share the field, so a start must stop both before replacing it; otherwise one still running
    /// would call the new action.
    /// </summary>
    private sealed class KeptWay : IWay
    {
        private readonly FrameStep _step;
        private readonly OneShotTimer _timer;
        private Action? _call;

        public KeptWay(GameLoop loop)
        {
            _step = new FrameStep(loop.UpdateFrames, () => _call!());
            _timer = new OneShotTimer(loop, () => _call!());
        }

        public void StartEvery(Action step) { Stop(); _call = step; _step.Start(); }
        public void StartNextFrame(Action call) { Stop(); _call = call; _step.StartNextFrame(); }
        public void StartTimer(float seconds, ClockKind clock, Action fire) { Stop(); _call = fire; _timer.Start(seconds, clock); }
        /// <summary>
        /// Leaves _call set, which does no harm as neither object is running. Run calls this at the
        /// end of each script, also for objects that were never started.
        /// </summary>
        public void Stop() { _step.Stop(); _timer.Stop(); }
    }

    /// <summary>
    /// Gives a script a hook in Update and LateUpdate and passes the frame number, so that it can
    /// act in a chosen frame and phase.
    /// </summary>
    private sealed class Script : Component
    {
        public Action<long>? OnUpdate;
        public Action<long>? OnLateUpdate;
        protected override void Update() => OnUpdate?.Invoke(Time.FrameCount);
        protected override void LateUpdate() => OnLateUpdate?.Invoke(Time.FrameCount);
    }

    /// <summary>
    /// The texts are also the case labels in Run. One changed in only one place ends in the
    /// ArgumentException there.
    /// </summary>
    public static TheoryData<string> Scripts => new()
    {
        "every: started and stopped in Update, a later item queued after it",
        "every: restarted from its own step goes behind the items queued since",
        "every: stopped and started again in one Update",
        "every: started from the update stream waits for the next frame",
        "every: started from a timer waits for the next frame",
        "next frame: asked in Update, in LateUpdate and again from its own call",
        "timer: due with others, restarted and stopped",
        "timer: restarted for now from a timer due in the same pass",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void KeptAndFreshGiveTheSameCallsInTheSameOrder(string script)
    {
        var fresh = Run(script, loop => new FreshWay(loop));
        var kept = Run(script, loop => new KeptWay(loop));
        // Two empty logs would be equal and prove nothing.
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh, kept);
    }

    /// <summary>
    /// Each call gets a host of its own, so both ways begin at the same frame number with empty
    /// queues.
    /// </summary>
    private static List<string> Run(string script, Func<GameLoop, IWay> make)
    {
        using var host = new HeadlessHost();
        var loop = host.Loop;
        var log = new List<string>();
        var way = make(loop);
        var driver = new Node("driver").AddComponent<Script>();
        long F() => loop.Time.FrameCount;
        // The frame number is part of the entry, so comparing the lists checks both the timing and
        // the order within a frame.
        void Say(string what) => log.Add($"{F()} {what}");
        // A witness queued before anything the script starts.
        using var first = loop.EveryUpdate().Subscribe(_ => Say("first"));
        IDisposable? later = null;
        int calls = 0;

        switch (script)
        {
            case "every: started and stopped in Update, a later item queued after it":
                driver.OnUpdate = f =>
                {
                    // The witness subscribes right after the step starts, so the log shows which
                    // of the two comes first in each frame.
                    if (f == 3) { way.StartEvery(() => Say("step")); later = loop.EveryUpdate().Subscribe(_ => Say("later")); }
                    if (f == 6) way.Stop();
                };
                break;
            case "every: restarted from its own step goes behind the items queued since":
                driver.OnUpdate = f =>
                {
                    if (f == 2) way.StartEvery(Restarting);
                    if (f == 3) later = loop.EveryUpdate().Subscribe(_ => Say("later"));
                };
                void Restarting()
                {
                    Say("step");
                    // The count runs on across the restart: the third call restarts the step while
                    // it is being run, and the sixth stops it for good. By the third call the
                    // witness from frame 3 has joined the queue.
                    if (++calls == 3) way.StartEvery(Restarting);
                    if (calls == 6) way.Stop();
                }
                break;
            case "every: stopped and started again in one Update":
                driver.OnUpdate = f =>
                {
                    if (f == 2) { way.StartEvery(() => Say("a")); later = loop.EveryUpdate().Subscribe(_ => Say("later")); }
                    // The log shows whether b takes the old place of a, before the witness, or a
                    // new one after it. Both ways must agree.
                    if (f == 4) { way.Stop(); way.StartEvery(() => Say("b")); }
                    if (f == 7) way.Stop();
                };
                break;
            case "every: started from the update stream waits for the next frame":
                // Start and stop happen while the update queue itself is being run, which tests
                // adding to it and removing from it in mid-pass.
                later = loop.EveryUpdate().Subscribe(_ =>
                {
                    if (F() == 3) way.StartEvery(() => Say("step"));
                    if (F() == 6) way.Stop();
                });
                break;
            case "every: started from a timer waits for the next frame":
                // The timer is due after 0.05 s, about three frames at 60 a second, well before
                // the stop in frame 9.
                later = loop.Timer(0.05f, ClockKind.Unscaled).Subscribe(_ => way.StartEvery(() => Say("step")));
                driver.OnUpdate = f => { if (f == 9) way.Stop(); };
                break;
            case "next frame: asked in Update, in LateUpdate and again from its own call":
                driver.OnUpdate = f => { if (f == 2) way.StartNextFrame(() => Say("next from update")); };
                driver.OnLateUpdate = f => { if (f == 4) way.StartNextFrame(Again); };
                void Again()
                {
                    Say("next from late");
                    // Asks again from inside the call until it has run three times, so the object
                    // is started while its own callback is still active.
                    if (++calls < 3) way.StartNextFrame(Again);
                }
                break;
            case "timer: due with others, restarted and stopped":
                driver.OnUpdate = f =>
                {
                    if (f == 2)
                    {
                        // The witness is created first with the same delay, so both timers would
                        // come due together if the restart in frame 4 did not move ours.
                        later = loop.Timer(0.1f, ClockKind.Unscaled).Subscribe(_ => Say("witness"));
                        way.StartTimer(0.1f, ClockKind.Unscaled, () => Say("timer"));
                    }
                    // The first delay of 0.1 s is about six frames, so this restart comes in time
                    // and "timer" must not be logged.
                    if (f == 4) way.StartTimer(0.1f, ClockKind.Unscaled, () => Say("timer again"));
                    if (f == 20) way.StartTimer(0.2f, ClockKind.Scaled, () => Say("stopped"));
                    // Two frames into a delay of about twelve, so the entry "stopped" must not
                    // appear in either log.
                    if (f == 22) way.Stop();
                };
                break;
            case "timer: restarted for now from a timer due in the same pass":
                driver.OnUpdate = f =>
                {
                    if (f != 2) return;
                    // Found due together with the witnesses, in between them; restarted before its turn.
                    later = loop.Timer(0.1f, ClockKind.Unscaled).Subscribe(_ =>
                    {
                        Say("witness");
                        way.StartTimer(0f, ClockKind.Unscaled, () => Say("kept, restarted"));
                    });
                    // Queued between the two witnesses with the same delay. The first witness
                    // restarts it with a delay of zero, so the original "kept" callback must be
                    // dropped although it was already due in that pass.
                    way.StartTimer(0.1f, ClockKind.Unscaled, () => Say("kept"));
                    loop.Timer(0.1f, ClockKind.Unscaled).Subscribe(_ => Say("second witness"));
                };
                break;
            default:
                throw new ArgumentException(script);
        }

        // Long enough for the latest event in any script, the stop in frame 22, and for the frames
        // after it to show a callback that wrongly goes on.
        host.Step(40);
        way.Stop();
        later?.Dispose();
        return log;
    }

    [Fact]
    public void AFailingCallIsLoggedAndTheOthersGoOn()
    {
        using var host = new HeadlessHost();
        var loop = host.Loop;
        int steps = 0, fired = 0;
        // Throws on each call, so ten calls in ten frames prove that a failure does not remove the
        // step from its queue.
        using var step = new FrameStep(loop.UpdateFrames, () => { steps++; throw new InvalidOperationException("step broke"); });
        using var timer = new OneShotTimer(loop, () => throw new InvalidOperationException("timer broke"));
        using var other = loop.Timer(0.05f, ClockKind.Unscaled).Subscribe(_ => fired++);
        step.Start();
        timer.Start(0.05f, ClockKind.Unscaled);
        host.Step(10);

        Assert.Equal(10, steps);
        Assert.Equal(1, fired);
        // A timer whose callback threw must still count as finished, not stay marked as running.
        Assert.False(timer.IsRunning);
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("step broke"));
        Assert.Contains(host.Log.Lines, l => l.Text.Contains("timer broke"));
    }

    /// <summary>
    /// AddTo ties both objects to the component, so destroying its node has to dispose them.
    /// </summary>
    [Fact]
    public void DisposedThroughItsComponentItNeverRunsAgain()
    {
        using var host = new HeadlessHost();
        var loop = host.Loop;
        int steps = 0, fired = 0;
        var owner = new Node("owner").AddComponent<Script>();
        var step = new FrameStep(loop.UpdateFrames, () => steps++).AddTo(owner);
        var timer = new OneShotTimer(loop, () => fired++).AddTo(owner);
        step.Start();
        timer.Start(1f);
        host.Step(2);
        EngineObject.Destroy(owner.Node);
        host.Step(2);
        int stepsAtDestroy = steps;
        // Starting a disposed object must do nothing: no exception, no call and nothing queued.
        step.Start();
        timer.Start(0f);
        // Longer than the first timer's 1 s, of which only a few frames had passed at the destroy,
        // so a timer left in the clock would fire now.
        host.StepSeconds(2f);

        Assert.Equal(stepsAtDestroy, steps);
        Assert.Equal(0, fired);
        Assert.True(step.IsDisposed && timer.IsDisposed);
        // Nothing may stay registered either; an entry left behind would keep the callback, and
        // what it captures, in memory.
        Assert.Equal(0, loop.UpdateFrames.PendingCount);
        Assert.Equal(0, loop.ScaledClock.ActiveTimerCount);
    }
}
