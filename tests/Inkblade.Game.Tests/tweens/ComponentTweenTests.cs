/*
 * Drives component tweens and the animations that group them through a headless host, and checks
 * positions, opacity, state flags and end events at chosen times. Mover builds a position tween on
 * its own node; a test starts it, or the animation that lists it, with SetEndState or
 * SetBeginState, then steps the host to move time on. Later tests cover hiding of decorations at
 * rest, sprite selection, a static starter, a composite and a value counter that shows and hides
 * through an animation.
 */
using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

public class ComponentTweenTests
{
    /// <summary>A position tween from x = 0 to x = 10, made switched off so it does not start by itself.</summary>
    private static MBTweenPosition Mover(float duration = 1f, float delay = 0f, Node? parent = null)
    {
        var holder = new Node("Holder", parent, active: false);
        var tween = holder.AddComponent<MBTweenPosition>();
        tween.Enabled = false;
        tween.target = holder;
        tween.startPosition = Vector3.Zero;
        tween.endPosition = new Vector3(10, 0, 0);
        tween.duration = duration;
        tween.delay = delay;
        holder.SetActive(true);
        return tween;
    }

    private static float X(MBTweenBase tween) => tween.Node.LocalPosition.X;

    [Fact]
    public void ADelayedRunWaitsThenRunsFromTheOppositeEnd()
    {
        using var t = new TestHost();
        var tween = Mover(delay: 1f);
        // Neither end of the tween, so an unchanged 5 proves that nothing is written during the
        // delay.
        tween.Node.LocalPosition = new Vector3(5, 0, 0);
        int ends = 0;
        tween.OnEndStateSet.AddListener(() => ends++);

        tween.SetEndState();
        t.Host.StepSeconds(0.9f);
        Assert.Equal(5f, X(tween));
        t.Host.StepSeconds(0.2f);
        // At 1.1 seconds the run is a tenth in, and the node has jumped from 5 to near 0: the
        // start is the opposite end, not the current position.
        Assert.InRange(X(tween), 0f, 2f);
        t.Host.StepSeconds(1f);
        Assert.Equal(10f, X(tween));
        Assert.True(tween.IsInEndState);
        Assert.Equal(1, ends);

        // Towards the begin the first value after the delay is nearly the end one.
        tween.SetBeginState();
        t.Host.StepSeconds(1.02f);
        Assert.InRange(X(tween), 9f, 10f);
        t.Host.StepSeconds(1.2f);
        Assert.True(tween.IsInBeginState);
        Assert.Equal(0f, X(tween));
    }

    [Fact]
    public void PingPongRunsForeverCompletingAtEveryEndAndAnOvershootLandsExactlyOnTheEnd()
    {
        using var t = new TestHost();
        var tween = Mover(duration: 0.5f);
        tween.looping = MBTweenBase.LoopType.PingPong;
        int completes = 0, ends = 0;
        tween.OnCompleteAction = () => completes++;
        tween.OnEndStateSet.AddListener(() => ends++);
        tween.SetEndState();
        t.Host.StepSeconds(2.1f);
        // 2.1 seconds hold four half-second legs with little to spare, so the fourth completion
        // may or may not have been counted.
        Assert.InRange(completes, 3, 4);
        // A run that turns round at its ends does not rest there, so the end event stays silent
        // and the component stays enabled.
        Assert.Equal(0, ends);
        Assert.True(tween.Enabled);

        var once = Mover(duration: 0.5f);
        once.SetEndState();
        // The steps add up to about 0.62 seconds against a duration of 0.5; factor and position
        // must still be exactly the end values.
        t.Host.Step(1, 1f / 60f);
        t.Host.Step(1, 0.3f);
        t.Host.Step(1, 0.3f);
        Assert.Equal(1f, once.TweenFactor);
        Assert.Equal(10f, X(once));
    }

    [Fact]
    public void AZeroLengthRunEndsAtOnceInsteadOfWritingNaN()
    {
        using var t = new TestHost();
        var tween = Mover(duration: 0f);
        tween.SetEndState();
        t.Host.Step(2);
        Assert.Equal(10f, X(tween));
        Assert.True(tween.IsInEndState);
    }

    [Fact]
    public void PlayedBackwardAnAnimationMirrorsItsScheduleAndForwardOnlyTweensSnapBack()
    {
        using var t = new TestHost();
        var host = new Node("Animation");
        var animation = host.AddComponent<MBTweenAnimation>();
        var early = Mover(duration: 1f);
        var late = Mover(duration: 1f);
        var snap = Mover(duration: 0.4f);
        animation.tweens = [new TweenEntry { tween = early, delay = 0f }, new TweenEntry { tween = late, delay = 0.5f },
            new TweenEntry { tween = snap, delay = 0f, isForwardOnlyTween = true }];
        // The longest delay plus duration counts: 0.5 + 1 for late, against 1 for early and 0.4
        // for snap.
        Assert.Equal(1.5f, animation.TotalDuration);

        animation.SetEndState(0f);
        t.Host.StepSeconds(1.7f);
        Assert.True(animation.IsInEndState);
        Assert.False(animation.IsAnimationRunning);

        // Played backward, a tween waits for the total less its delay and duration: late 1.5 - 0.5
        // - 1 = 0, early 1.5 - 0 - 1 = 0.5.
        animation.SetBeginState(0f);
        // Read before a frame has run: a forward-only tween is put back to its start at once.
        Assert.Equal(0f, X(snap));
        t.Host.StepSeconds(0.3f);
        // The one that started last goes back first; the first one waits half a second at its end.
        Assert.InRange(X(late), 5f, 8f);
        Assert.Equal(10f, X(early));
        t.Host.StepSeconds(1.4f);
        Assert.True(animation.IsInBeginState);
        Assert.Equal((0f, 0f), (X(early), X(late)));
    }

    [Fact]
    public void AnAnimationAtRestInItsBeginStateHidesItsDecorationsAndShowsThemBeforeRunningForward()
    {
        using var t = new TestHost();
        var root = new Node("Decoration");
        var renderer = root.AddComponent<MeshRenderer>();
        // On a node of its own, outside root, so switching root off does not switch the animation
        // off with it.
        var animation = new Node("Animation").AddComponent<MBTweenAnimation>();
        var tween = Mover(duration: 0.3f, parent: root);
        animation.rootToDeactivate = root;
        animation.renderersToDeactivate = [renderer];
        animation.tweens = [new TweenEntry { tween = tween }];
        int begins = 0;
        animation.OnBeginStateSet.AddListener(() => begins++);

        animation.SetEndState(0f);
        t.Host.StepSeconds(0.5f);
        animation.SetBeginState(0f);
        t.Host.StepSeconds(0.5f);
        Assert.Equal(1, begins);
        Assert.False(root.ActiveSelf);
        Assert.False(renderer.Enabled);

        animation.SetEndState(0f);
        // No frame is stepped since SetEndState, so root and renderer must be back on before the
        // next frame.
        Assert.True(root.ActiveSelf);
        Assert.True(renderer.Enabled);
    }

    /// <summary>
    /// With four pictures the index is the whole part of factor times 4: 0.24 gives 0.96, so 0, and
    /// 0.8 gives 3.2, so 3. Factor 1 gives 4, one past the last, and wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.24f, 0)]
    [InlineData(0.25f, 1)]
    [InlineData(0.8f, 3)]
    [InlineData(1f, 0)]
    public void TheSpriteAnimationShowsOnePicturePerSliceAndTheFirstPastTheEnd(float factor, int index)
    {
        using var t = new TestHost();
        var sprites = new MBTweenSpriteAnimation { sprites = [null, null, null, null] };
        Assert.Equal(index, sprites.SpriteIndex(factor));
    }

    [Fact]
    public void AStarterMovesFromWhereTheNodeIsWithoutAJumpAndACompositeRunsWhileEitherPartRuns()
    {
        using var t = new TestHost();
        var node = new Node("Mover") { LocalPosition = new Vector3(3, 0, 0) };
        MBTweenPosition.MoveTo(node, new Vector3(3, 0, 8), duration: 1f);
        Assert.Equal(new Vector3(3, 0, 0), node.LocalPosition);
        t.Host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(3, 0, 8), node.LocalPosition);

        var composite = new Node("Composite").AddComponent<MBTweenAnimationComposite>();
        var show = new Node("Show").AddComponent<MBTweenAnimation>();
        show.tweens = [new TweenEntry { tween = Mover() }];
        composite.showAnim = show;
        composite.SetEndState(0f);
        Assert.True(composite.IsAnimationRunning);
        Assert.Throws<NotImplementedException>(() => composite.IsAnimationRunning = false);
    }

    [Fact]
    public void TheValueCounterShowsAndHidesThroughItsComponentAnimation()
    {
        using var t = new TestHost();
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var pill = new Node("Pill", canvas.Node);
        var group = pill.AddComponent<CanvasGroup>();
        var fade = pill.AddComponent<MBTweenCanvasGroup>();
        fade.Enabled = false;
        fade.target = group;
        fade.duration = 0.2f;
        var show = new Node("Show", canvas.Node).AddComponent<MBTweenAnimation>();
        show.tweens = [new TweenEntry { tween = fade }];
        show.rootToDeactivate = pill;
        var counter = new Node("Counter", canvas.Node).AddComponent<UIValueCounter>();
        counter.showAnimation = show;

        // The true argument skips the fade: the pill is off with no frame stepped.
        counter.Hide(true);
        Assert.False(pill.ActiveSelf);
        counter.Show(false);
        Assert.True(pill.ActiveSelf);
        t.Host.Step(2);
        // Two frames into a 0.2 second fade the opacity must lie between the ends, so a jump
        // straight to 1 would fail.
        Assert.InRange(group.Alpha, 0.01f, 0.5f);
        t.Host.StepSeconds(0.3f);
        Assert.Equal(1f, group.Alpha);

        counter.Hide(false);
        t.Host.StepSeconds(0.4f);
        Assert.False(pill.ActiveSelf);
        counter.Show(true);
        Assert.Equal(1f, group.Alpha);
    }
}
