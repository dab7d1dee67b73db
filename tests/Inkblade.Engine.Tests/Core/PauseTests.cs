/*
 * Runs a play node and a menu node side by side in one host and compares what their Ticker
 * components count before, during and after a pause. Only nodes under a root with RunsWhilePaused
 * go on updating while Loop.Paused is set. Reactive streams and timers are checked along with the
 * components, since they must stop with play.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Testing;
using R3;

namespace Inkblade.Engine.Tests.Core;

/// <summary>A paused loop freezes play entirely, whatever clock it runs on, while a pause menu keeps going.</summary>
public class PauseTests
{
    private sealed class Ticker : Component
    {
        public int Starts, Updates, LateUpdates, FixedUpdates;
        /// <summary>
        /// Sums of the deltas seen in each Update; a component that is not updated adds nothing, so
        /// the sums show which clocks moved for whom.
        /// </summary>
        public float UnscaledSeen, RealSeen;
        protected override void Start() => Starts++;
        protected override void Update()
        {
            Updates++;
            UnscaledSeen += GameLoop.Current.Time.UnscaledDeltaTime;
            RealSeen += GameLoop.Current.Time.RealDeltaTime;
        }
        protected override void LateUpdate() => LateUpdates++;
        protected override void FixedUpdate() => FixedUpdates++;
    }

    [Fact]
    public void PlayStandsStillOnEveryClockWhileTheMenuUpdatesAndTheTimeScaleIsLeftAlone()
    {
        using var host = new HeadlessHost();
        // A scale other than 1 would expose a pause that works by setting the time scale and
        // resetting it afterwards.
        host.Time.TimeScale = 0.3f;
        var play = new Node("play").AddComponent<Ticker>();
        // Set on the root only; the Ticker sits on a child, so the flag has to reach down the
        // hierarchy.
        var menuRoot = new Node("menu") { RunsWhilePaused = true };
        var menu = new Node("button", menuRoot).AddComponent<Ticker>();
        int streamFrames = 0, unscaledTimers = 0;
        GameObservable.EveryUpdate().Subscribe(_ => streamFrames++);
        GameObservable.Timer(0.5f, ClockKind.Unscaled).Subscribe(_ => unscaledTimers++);
        host.Step(6);
        double unscaled = host.Time.UnscaledTimeAsDouble, scaled = host.Time.TimeAsDouble;
        var before = (play.Updates, play.LateUpdates, play.FixedUpdates, streamFrames);

        host.Loop.Paused = true;
        host.StepSeconds(2f);
        Assert.Equal(before, (play.Updates, play.LateUpdates, play.FixedUpdates, streamFrames));
        Assert.Equal(0, unscaledTimers);
        Assert.Equal(unscaled, host.Time.UnscaledTimeAsDouble);
        Assert.Equal(scaled, host.Time.TimeAsDouble);
        Assert.Equal(0.3f, host.Time.TimeScale);
        Assert.Equal(0f, host.Time.UnscaledDeltaTime);
        // The host steps 60 frames a second, so 2 s adds 120 updates to the first 6.
        Assert.Equal(6 + 120, menu.Updates);
        Assert.Equal(6 + 120, menu.LateUpdates);
        // Both saw the first 6 frames, so the difference leaves just the 2 s of pause on the real
        // clock.
        Assert.InRange(menu.RealSeen - play.RealSeen, 2f - 1e-3f, 2f + 1e-3f);
        // Equal although the menu had 120 more updates, since each of those saw an unscaled delta
        // of 0.
        Assert.Equal(play.UnscaledSeen, menu.UnscaledSeen);

        // The unscaled timer counts only time in play: it fires half a second into play, not at once.
        host.Loop.Paused = false;
        // 6 frames before the pause gave 0.1 s, so this makes 0.45 s of the timer's 0.5 s; the
        // next step reaches 0.55 s and it fires.
        host.StepSeconds(0.35f);
        Assert.Equal(0, unscaledTimers);
        host.StepSeconds(0.1f);
        Assert.Equal(1, unscaledTimers);
        Assert.True(play.Updates > before.Updates && play.FixedUpdates > before.FixedUpdates);
    }

    [Fact]
    public void ComponentsMadeWhilePausedStartWithTheirSide()
    {
        using var host = new HeadlessHost();
        var menuRoot = new Node("menu") { RunsWhilePaused = true };
        host.Step();
        host.Loop.Paused = true;
        var play = new Node("late arrival").AddComponent<Ticker>();
        var menu = new Node("panel", menuRoot).AddComponent<Ticker>();
        // Made after the menu component, so the one that may start stands between two that must
        // wait; holding back the first must not block the menu or lose the last.
        var queuedBehind = new Node("second").AddComponent<Ticker>();
        host.Step(3);
        Assert.Equal((0, 0), (play.Starts, play.Updates));
        Assert.Equal((0, 0), (queuedBehind.Starts, queuedBehind.Updates));
        Assert.Equal((1, 3), (menu.Starts, menu.Updates));
        host.Loop.Paused = false;
        host.Step();
        // Start was postponed, not skipped: it runs in the first frame of play, together with the
        // first Update.
        Assert.Equal((1, 1), (play.Starts, play.Updates));
        Assert.Equal((1, 1), (queuedBehind.Starts, queuedBehind.Updates));
        Assert.Equal(1, menu.Starts);
    }
}
