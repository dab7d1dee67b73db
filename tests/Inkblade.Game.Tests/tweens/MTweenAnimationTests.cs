/*
 * Steps a headless host frame by frame to check an animation that runs several tweens on one
 * play-head, each after its own delay. The nested fixture builds two position tweens plus an empty
 * entry, and counts begin and end events. Tests start or place the play-head, step in quarter
 * seconds, and compare the states, local times and node positions of the children with those of
 * the animation.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

public class MTweenAnimationTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so sums of steps can be compared without a
    /// tolerance.
    /// </summary>
    private const float Quarter = 0.25f;

    private sealed class Fixture
    {
        public readonly MTweenAnimation Animation;
        public readonly MTweenPosition First;
        public readonly MTweenPosition Second;
        public int Begins, Ends;

        public Fixture(float secondDelay = 0.5f, LoopType secondLoop = LoopType.None)
        {
            var root = new Node("animation");
            Animation = root.AddComponent<MTweenAnimation>();
            First = Mover("first", root, LoopType.None);
            Second = Mover("second", root, secondLoop);
            Animation.tweensInfos.Add(new TweenInfo(First, 0f));
            Animation.tweensInfos.Add(new TweenInfo(Second, secondDelay));
            Animation.tweensInfos.Add(new TweenInfo()); // an entry without a tween is skipped
            // The entries are added after the component was, so the duration has to be worked out
            // again: the largest delay plus duration, 0.5 + 1 = 1.5 by default.
            Animation.UpdateDuration();
            Animation.onSetBeginState.AddListener(() => Begins++);
            Animation.onSetEndState.AddListener(() => Ends++);
        }

        private static MTweenPosition Mover(string name, Node parent, LoopType loop)
        {
            var node = new Node(name, parent);
            var t = node.AddComponent<MTweenPosition>();
            t.target = node;
            // Four units over one second, so a quarter-second step moves the node by 1.
            t.endPosition = new Vector3(4, 0, 0);
            t.loopType = loop;
            return t;
        }
    }

    [Fact]
    public void EntriesStartAfterTheirDelaysAndAllEndTogether()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        Assert.Equal(1.5f, f.Animation.Duration);

        f.Animation.PlayForwardFromStart();
        host.Step(1, Quarter);
        Assert.Equal(0.25f, f.First.GlobalTime);
        Assert.Equal(0f, f.Second.GlobalTime);
        Assert.Equal(MTweenState.BeginState, f.Second.CurrentState);
        Assert.Equal(new Vector3(1, 0, 0), f.First.Node.LocalPosition);

        host.Step(3, Quarter); // 1.0
        Assert.Equal(MTweenState.EndState, f.First.CurrentState);
        // The delayed tween's own time is the play-head less its delay: 1.0 - 0.5.
        Assert.Equal(0.5f, f.Second.GlobalTime);

        host.Step(2, Quarter); // 1.5
        Assert.Equal(MTweenState.EndState, f.Animation.CurrentState);
        Assert.Equal(1, f.Ends);
        Assert.False(f.Animation.IsPlaying);
        Assert.Equal(new Vector3(4, 0, 0), f.First.Node.LocalPosition);
        Assert.Equal(new Vector3(4, 0, 0), f.Second.Node.LocalPosition);

        f.Animation.SetEndState(); // already there: only cancels
        Assert.Equal(1, f.Ends);
    }

    [Fact]
    public void BackwardPlayUnwindsEachTweenFromItsOwnEnd()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        f.Animation.PlayBackwardFromEnd();
        // Taken after the play is set up, so the check below counts just the event raised on
        // arriving at the start.
        int begins = f.Begins;

        host.Step(1, Quarter); // 1.25: only the delayed tween is inside its span
        Assert.Equal(MTweenState.EndState, f.First.CurrentState);
        Assert.Equal(MTweenState.PlayedBackward, f.Second.CurrentState);
        // Own time is 1.25 - 0.5 = 0.75, which puts x at 3.
        Assert.Equal(new Vector3(3, 0, 0), f.Second.Node.LocalPosition);

        host.Step(5, Quarter); // 0
        Assert.Equal(MTweenState.BeginState, f.Animation.CurrentState);
        Assert.Equal(MTweenState.BeginState, f.First.CurrentState);
        Assert.Equal(MTweenState.BeginState, f.Second.CurrentState);
        Assert.Equal(begins + 1, f.Begins);
        Assert.Equal(Vector3.Zero, f.First.Node.LocalPosition);
    }

    [Fact]
    public void TimeScaleSpeedsUpOrFreezesThePlayHead()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        // A new animation stands at 0.1, so it is first put to 0; two quarter steps at double
        // speed then give exactly 1.
        f.Animation.SetBeginState();
        f.Animation.TimeScale = 2f;
        f.Animation.PlayForward();
        host.Step(2, Quarter);
        Assert.Equal(1f, f.Animation.GlobalTime);

        f.Animation.TimeScale = 0f;
        host.Step(4, Quarter);
        Assert.Equal(1f, f.Animation.GlobalTime);
        // A scale of 0 halts the play-head without ending the play.
        Assert.True(f.Animation.IsPlaying);
    }

    [Fact]
    public void ANewAnimationStartsATenthOfASecondIn()
    {
        using var host = new HeadlessHost();
        var f = new Fixture();
        Assert.Equal(0.1f, f.Animation.GlobalTime);
        f.Animation.PlayForward();
        host.Step(1, Quarter);
        // Playing goes on from 0.1, so one step gives 0.35.
        Assert.Equal(0.35f, f.Animation.GlobalTime, 5);

        f.Animation.SetBeginState();
        Assert.Equal(0f, f.Animation.GlobalTime);
        Assert.Equal(Vector3.Zero, f.First.Node.LocalPosition);
    }

    [Fact]
    public void InfiniteTimeKeepsLoopingTweensGoingAndOthersAtTheirEnds()
    {
        using var host = new HeadlessHost();
        var f = new Fixture(secondDelay: 0f, secondLoop: LoopType.Loop);
        f.Animation.useInfinityTime = true;
        f.Animation.PlayForwardFromStart();
        host.Step(9, Quarter); // 2.25, past the duration of 1

        Assert.Equal(MTweenState.PlayedForward, f.Animation.CurrentState);
        Assert.Equal(0, f.Ends);
        // The play-head has passed the one-second span: the plain tween holds its end, while the
        // looping one is at 2.25 - 2 = 0.25 of its path, x = 1.
        Assert.Equal(new Vector3(4, 0, 0), f.First.Node.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), f.Second.Node.LocalPosition);

        f.Animation.Pause();
        host.Step(2, Quarter);
        Assert.Equal(2.25f, f.Animation.GlobalTime);
    }

    [Fact]
    public void DurationDefaultsToTheEntriesWhenDesignerDataLeavesItOut()
    {
        using var host = new HeadlessHost();
        // Built inactive so that the entry exists before the component wakes; the duration is then
        // worked out from it as 0.25 + 2.
        var node = new Node("inactive", active: false);
        var animation = node.AddComponent<MTweenAnimation>();
        var tween = new Node("t", node).AddComponent<RecordingTween>();
        tween.duration = 2f;
        animation.tweensInfos.Add(new TweenInfo(tween, 0.25f));
        node.SetActive(true);
        Assert.Equal(2.25f, animation.Duration);
    }
}
