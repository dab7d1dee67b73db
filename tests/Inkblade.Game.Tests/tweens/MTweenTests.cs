/*
 * Specifies how a single tween moves its play-head, changes state, raises events and applies
 * factors, using a tween that records the factors it is given. Time enters in two ways: directly
 * through SetTime, SetBeginState and SetEndState, or by Play calls followed by host steps. The
 * tests cover direction rules, overshoot, named events, loop modes, clocks, waking and
 * destruction, zero duration and curves. The last test compares bytes allocated by playing, idle
 * and replayed animations, so it warms up before it measures.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Game.Tests;
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

/// <summary>
/// Members of one collection do not run in parallel with each other, which keeps the measured test
/// apart from others that share it.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class MTweenTests
{
    private const float Quarter = 0.25f;

    private static RecordingTween NewTween(float duration = 1f, LoopType loop = LoopType.None)
    {
        var t = new Node("tween").AddComponent<RecordingTween>();
        t.duration = duration;
        t.loopType = loop;
        return t;
    }

    /// <summary>
    /// Registers a named event that writes its name to the log on execution, so tests can compare
    /// order and number of firings. Both directions are allowed unless a flag is given.
    /// </summary>
    private static TweenEvent AddEvent(MTween tween, string name, float time, List<string> log,
        ExecuteFlag flag = ExecuteFlag.Forward | ExecuteFlag.Backward)
    {
        var e = new TweenEvent { eventName = name, time = time, executeFlag = flag };
        e.SubscribeOnExecute(n => log.Add(n));
        tween.tweenEvents.Add(e);
        return e;
    }

    [Fact]
    public void DirectionRuleRefusesStepsPastTheEndItRestsAt()
    {
        using var host = new HeadlessHost();
        var t = NewTween();

        t.SetTime(0.5f);
        Assert.Equal(MTweenState.PlayedForward, t.CurrentState);
        Assert.Equal(0.5f, t.LastFactor);

        // The count is kept because a refused or empty step must not apply a factor, which the
        // state by itself would not show.
        int applied = t.Factors.Count;
        t.SetTime(0.5f); // equal time: nothing
        Assert.Equal(applied, t.Factors.Count);

        t.SetTime(0.25f);
        Assert.Equal(MTweenState.PlayedBackward, t.CurrentState);

        t.SetEndState();
        applied = t.Factors.Count;
        t.SetTime(2f); // a forward step at the end
        Assert.Equal(MTweenState.EndState, t.CurrentState);
        Assert.Equal(applied, t.Factors.Count);
        // The new time comes first, the previous one second: 1 to 3 is a forward step, refused at
        // the end.
        Assert.False(t.CheckTime(3f, 1f));

        t.SetTime(0.75f);
        Assert.Equal(MTweenState.PlayedBackward, t.CurrentState);

        t.SetBeginState();
        applied = t.Factors.Count;
        t.SetTime(-1f); // a backward step at the beginning
        Assert.Equal(MTweenState.BeginState, t.CurrentState);
        Assert.Equal(applied, t.Factors.Count);
        // CheckTime is more than a query: accepting the step also changes the state, as the next
        // line checks.
        Assert.True(t.CheckTime(0.1f, 0f));
        Assert.Equal(MTweenState.PlayedForward, t.CurrentState);
    }

    [Fact]
    public void OvershootingFrameEndsExactlyOnTheEndAndStopsPlaying()
    {
        using var host = new HeadlessHost();
        var t = NewTween();
        var names = new List<string>();
        AddEvent(t, "end", 1f, names);
        int ends = 0;
        t.onSetEndState.AddListener(() =>
        {
            ends++;
            // The end value is already applied when the end event runs.
            Assert.Equal(1f, t.LastFactor);
        });

        t.SetBeginState();
        t.Factors.Clear();
        t.PlayForward();
        host.Step(4, 0.3f);

        Assert.Equal(MTweenState.EndState, t.CurrentState);
        Assert.Equal(1, ends);
        Assert.Equal(new[] { "end" }, names);
        Assert.Equal(1f, t.CurrentTime);
        Assert.False(t.IsPlaying);
        // 0.3, 0.6, 0.9, then the overshooting frame: end value inside SetEndState and once more after it.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f, 1f }, t.Factors.Select(f => MathF.Round(f, 4)));

        host.Step(3, 0.3f);
        Assert.Equal(1, ends);
        Assert.Equal(5, t.Factors.Count);
    }

    [Fact]
    public void BackwardPlayReachesTheBeginningAndRaisesItsEventOnce()
    {
        using var host = new HeadlessHost();
        var t = NewTween();
        int begins = 0;
        t.onSetBeginState.AddListener(() => begins++);

        t.PlayBackwardFromEnd();
        // Four steps are enough to get from 1 to 0; the two extra ones must not raise the event
        // again.
        host.Step(6, Quarter);

        Assert.Equal(MTweenState.BeginState, t.CurrentState);
        Assert.Equal(1, begins);
        Assert.Equal(0f, t.LastFactor);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void EventsFireOnBothInclusiveBoundsAndOnlyInAllowedDirections()
    {
        using var host = new HeadlessHost();
        var t = NewTween();
        var names = new List<string>();
        AddEvent(t, "start", 0f, names, ExecuteFlag.Forward);
        AddEvent(t, "half", 0.5f, names);
        AddEvent(t, "back", 0.75f, names, ExecuteFlag.Backward);

        t.SetBeginState();
        // Placing the tween at its beginning fires no named event, though one sits at time 0.
        Assert.Empty(names);
        t.PlayForward();
        host.Step(1, Quarter);
        Assert.Equal(new[] { "start" }, names); // previous time 0 <= 0

        host.Step(2, Quarter); // 0.25 → 0.5 and 0.5 → 0.75 both contain 0.5
        Assert.Equal(new[] { "start", "half", "half" }, names);

        host.Step(1, Quarter);
        Assert.Equal(MTweenState.EndState, t.CurrentState);
        Assert.Equal(3, names.Count); // "back" is backward only

        names.Clear();
        t.PlayBackward();
        host.Step(4, Quarter);
        // 1 → 0.75 holds "back"; 0.75 → 0.5 holds both (fired in list order); 0.5 → 0.25 holds "half";
        // "start" is forward only.
        Assert.Equal(new[] { "back", "half", "back", "half" }, names);
        Assert.Equal(MTweenState.BeginState, t.CurrentState);

        names.Clear();
        // Jumps between the ends cross the event times without playing, so the log stays empty.
        t.SetEndState();
        t.SetBeginState();
        Assert.Empty(names);
    }

    [Fact]
    public void ExecuteLogsTheEventAndRunsDesignerAndCodeListeners()
    {
        using var host = new HeadlessHost();
        var e = new TweenEvent { eventName = "pop" };
        int designer = 0, once = 0;
        e.currentEvent.AddListener(() => designer++);
        Action<string>? selfRemoving = null;
        // Unsubscribing from inside its own call must not disturb the run, and the second Execute
        // must no longer reach it.
        selfRemoving = _ => { once++; e.UnsubscribeOnExecute(selfRemoving!); };
        e.SubscribeOnExecute(selfRemoving);

        e.Execute(1);
        e.Execute(1);

        Assert.Equal(2, designer);
        Assert.Equal(1, once);
        Assert.Equal(1, e.currentLoop);
        Assert.True(host.Log.Contains("Execute Event 1   pop", LogLevel.Debug));
    }

    [Fact]
    public void SetBeginStateWhenAlreadyThereOnlyCancelsPlayAndResetsTheCycle()
    {
        using var host = new HeadlessHost();
        var t = NewTween(1f, LoopType.Loop);
        int begins = 0;
        t.onSetBeginState.AddListener(() => begins++);
        // A new tween is not yet in the begin state, so this call raises the event; a call made
        // while resting there, as in the last part, does not.
        t.SetBeginState();
        Assert.Equal(1, begins);

        t.SetTime(1.5f); // loop 2
        Assert.Equal(2, t.CurrentLoop);
        t.SetBeginState();
        Assert.Equal(2, begins);

        t.PlayBackward(); // stays subscribed in BeginState but moves nothing
        host.Step(2, Quarter);
        Assert.True(t.IsPlaying);
        int applied = t.Factors.Count;

        t.SetBeginState();
        Assert.False(t.IsPlaying);
        Assert.Equal(1, t.CurrentLoop);
        Assert.Equal(2, begins);
        Assert.Equal(applied, t.Factors.Count);
    }

    [Fact]
    public void LoopRepeatsForeverForwardAndCountsCycles()
    {
        using var host = new HeadlessHost();
        var t = NewTween(1f, LoopType.Loop);
        var names = new List<string>();
        // Lies between two quarter steps, 0.25 and 0.5, so one frame contains it; an event on a
        // step's bound would fire twice.
        AddEvent(t, "mid", 0.375f, names);
        t.SetBeginState();
        t.PlayForward();
        host.Step(11, Quarter); // play-head 2.75

        Assert.Equal(MTweenState.PlayedForward, t.CurrentState);
        Assert.Equal(2.75f, t.GlobalTime);
        // Time within the cycle is 2.75 - 2 = 0.75, and two finished cycles make this the third.
        Assert.Equal(0.75f, t.LastFactor);
        Assert.Equal(3, t.CurrentLoop);
        // Events compare against the play-head, so they fire in the first cycle only.
        Assert.Equal(new[] { "mid" }, names);

        t.PlayBackward();
        // Twelve steps cover 3 seconds, enough to come down from 2.75; backward play ends at 0 and
        // does not loop below it.
        host.Step(12, Quarter);
        Assert.Equal(MTweenState.BeginState, t.CurrentState);
        Assert.Equal(1, t.CurrentLoop);
    }

    [Fact]
    public void PingPongMirrorsEveryOtherCycle()
    {
        using var host = new HeadlessHost();
        var t = NewTween(1f, LoopType.PingPong);
        t.SetBeginState();
        // Odd cycles run up and even ones down: 1.25 is 0.25 into the second, so 0.75; 3.5 is
        // halfway through the fourth, so 0.5.
        var expected = new (float time, float factor)[] { (0.5f, 0.5f), (1f, 1f), (1.25f, 0.75f), (2f, 0f), (2.25f, 0.25f), (3.5f, 0.5f) };
        foreach (var (time, factor) in expected)
        {
            t.SetTime(time);
            Assert.Equal(factor, t.LastFactor, 5);
        }
        Assert.Equal(MTweenState.PlayedForward, t.CurrentState);
        // A way up and back counts as one loop here: 3.5 seconds is in the second pair, where a
        // plain loop would be in its fourth cycle.
        Assert.Equal(2, t.CurrentLoop);
    }

    [Theory]
    [InlineData(LoopType.None, 1f)]
    [InlineData(LoopType.Loop, 0f)]     // Repeat(duration, duration) = 0
    [InlineData(LoopType.PingPong, 1f)]
    public void SetEndStateAppliesTheCycleTimeOfTheDuration(LoopType loop, float factor)
    {
        using var host = new HeadlessHost();
        var t = NewTween(1f, loop);
        t.SetEndState();
        // For Loop the factor is 0 although the state says end, so state and applied value have to
        // be checked apart.
        Assert.Equal(factor, t.LastFactor);
        Assert.Equal(MTweenState.EndState, t.CurrentState);
    }

    [Theory]
    [InlineData(1.5f, 2f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    public void SetRelativeTimeClampsToTheTween(float relative, float playHead)
    {
        using var host = new HeadlessHost();
        var t = NewTween(2f);
        // Starts from the middle, so a target of 0 is a backward step and a target of 2 a forward
        // one; 0.25 of 2 seconds gives 0.5.
        t.SetTime(1f);
        t.SetRelativeTime(relative);
        Assert.Equal(playHead, t.GlobalTime);
    }

    [Fact]
    public void StopAndPauseKeepThePlayHead()
    {
        using var host = new HeadlessHost();
        var t = NewTween(2f);
        t.PlayForwardFromStart();
        host.Step(2, Quarter);
        t.Stop();
        Assert.Equal(MTweenState.None, t.CurrentState);
        host.Step(2, Quarter);
        Assert.Equal(0.5f, t.GlobalTime);

        t.PlayForward();
        host.Step(1, Quarter);
        Assert.Equal(0.75f, t.GlobalTime);

        t.Pause();
        host.Step(2, Quarter);
        Assert.Equal(MTweenState.Pause, t.CurrentState);
        Assert.Equal(0.75f, t.GlobalTime);
    }

    [Fact]
    public void ScaledAndUnscaledTweensRunOnTheirOwnClocks()
    {
        using var host = new HeadlessHost();
        // Four quarter steps make 1 second of real time and 0.5 of scaled time. Both tweens last
        // 10 seconds, so neither reaches an end.
        host.Time.TimeScale = 0.5f;
        var scaled = NewTween(10f);
        var unscaled = NewTween(10f);
        unscaled.ignoreTimeScale = true;
        scaled.PlayForward();
        unscaled.PlayForward();
        host.Step(4, Quarter);
        Assert.Equal(0.5f, scaled.GlobalTime, 4);
        Assert.Equal(1f, unscaled.GlobalTime, 4);
    }

    [Fact]
    public void PlayOnAwakeStartsAndDestroyingEndsThePlay()
    {
        using var host = new HeadlessHost();
        // The component wakes on activation, so playOnAwake has to be set while the node is
        // inactive.
        var node = new Node("inactive", active: false);
        var t = node.AddComponent<RecordingTween>();
        t.playOnAwake = true;
        node.SetActive(true);
        host.Step(2, Quarter);
        Assert.Equal(0.5f, t.GlobalTime);

        EngineObject.Destroy(node);
        // One frame passes before the count is taken, so a last factor during the teardown would
        // not be held against the tween.
        host.Step(1, Quarter);
        int applied = t.Factors.Count;
        host.Step(3, Quarter);
        Assert.Equal(applied, t.Factors.Count);
        t.PlayForward(); // a destroyed tween no longer plays
        host.Step(2, Quarter);
        Assert.Equal(applied, t.Factors.Count);
    }

    [Fact]
    public void ZeroDurationSnapsBetweenTheEndsInsteadOfWritingNaN()
    {
        using var host = new HeadlessHost();
        var t = NewTween(0f);
        t.SetBeginState();
        Assert.Equal(0f, t.LastFactor);
        t.PlayForward();
        // One frame of any length passes a zero duration, so the tween goes straight from factor 0
        // to 1.
        host.Step(1);
        Assert.Equal(MTweenState.EndState, t.CurrentState);
        Assert.Equal(1f, t.LastFactor);
        Assert.DoesNotContain(t.Factors, float.IsNaN);
    }

    [Fact]
    public void CurveEasingClampsTheTimeAndFallsBackToLinearWithoutACurve()
    {
        using var host = new HeadlessHost();
        var t = NewTween();
        t.easingMethod = EasingMethod.Curve;
        Assert.Equal(0.3f, t.GetTweenFactor(0.3f));
        // The curve rises to 2, so 0.3 gives 0.6; time 1.5 is held at 1 and gives 2. The factor
        // itself is not limited to 1.
        t.currentCurve = AnimationCurve.Linear(0, 0, 1, 2);
        Assert.Equal(0.6f, t.GetTweenFactor(0.3f), 5);
        Assert.Equal(2f, t.GetTweenFactor(1.5f), 5);
    }

    [Fact]
    public void PlayingTweensAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var move = new Node("n", root).AddComponent<MTweenPosition>();
        move.target = move.Node;
        move.endPosition = new(1, 2, 3);
        move.duration = 1000f;
        move.easingMethod = EasingMethod.EaseInOut;
        move.easingType = EasingType.Cubic;
        // Too late to fire in the measured frames, so the cost of having an event is measured
        // without that of calling it.
        move.tweenEvents.Add(new TweenEvent { eventName = "late", time = 999f });

        var renderer = new Node("r").AddComponent<Inkblade.Engine.Rendering.MeshRenderer>();
        var tint = new Node("s", root).AddComponent<MTweenShaderColor>();
        tint.renderers.Add(renderer);
        tint.propertyName = "_Tint";
        tint.duration = 1000f;
        tint.loopType = LoopType.PingPong;

        var animation = root.AddComponent<MTweenAnimation>();
        animation.tweensInfos.Add(new TweenInfo(move, 0f));
        animation.tweensInfos.Add(new TweenInfo(tint, 0.5f));
        animation.UpdateDuration();
        animation.PlayForwardFromStart();
        // The first frames create what is made once, such as the frame driver, so they stay out of
        // the count.
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long playing = GC.GetAllocatedBytesForCurrentThread() - before;

        animation.Stop();
        host.Step(10);
        // The same number of frames with nothing playing is the yardstick, because the host's own
        // frames may allocate.
        before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(Vector3.Zero, move.Node.LocalPosition); // both really ran
        Assert.True(renderer.HasPropertyBlock);
        Assert.Equal(idle, playing);

        // Played again, back and forth, as a pooled bubble is each time it shows: the frame driver made the
        // first time is kept, so replays cost no more than idle frames.
        before = GC.GetAllocatedBytesForCurrentThread();
        // Five rounds of 20 frames make 100, the same as the idle stretch, so the byte counts can
        // be compared directly.
        for (int i = 0; i < 5; i++)
        {
            animation.PlayForwardFromStart();
            host.Step(10);
            animation.PlayBackward();
            host.Step(10);
        }
        long replays = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(animation.IsPlaying);
        Assert.Equal(idle, replays);
    }
}
