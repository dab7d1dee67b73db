/*
 * Exercises the speech bubble shown over a hostage, then two helpers for animation and particles.
 * The bubble tests spawn hostages through UnitFixture, give the SpeechController the fixture's
 * camera before any frame runs, request emotions or moods, and step the host while reading the
 * current animation, the queue or the bubble's rectangle. The last two tests build their own nodes
 * on a bare TestHost, as they need no unit, floor or camera.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Units;
using MTweens;

namespace Inkblade.Game.Tests.Units;

public class SpeechTests
{
    /// <summary>
    /// Spawns a hostage in view, sets the camera and runs two frames before reading the bubble's
    /// tween, so callers start from a bubble that has settled in its closed state.
    /// </summary>
    private static (Hostage hostage, SpeechController speech, MTweenAnimation bubble) Hostage(UnitFixture f)
    {
        var hostage = f.Spawn<Hostage>("Templates/Units/Hostage", new Vector3(0, 0, 2));
        var speech = hostage.GetComponentInChildren<SpeechController>()!;
        speech.SetCamera(f.Camera);
        f.H.Step(2);
        return (hostage, speech, speech.rootSpeechBubbleTween!);
    }

    [Fact]
    public void HostageEmotionsQueueTheirMoodsAnimationAndPlayInTurn()
    {
        using var f = new UnitFixture();
        var (hostage, speech, bubble) = Hostage(f);
        Assert.Equal(MTweenState.BeginState, bubble.CurrentState);

        hostage.ShowHelpEmotion();
        hostage.ShowSadEmotion();
        hostage.ShowHappyEmotion();
        var shown = new List<string>();
        // Holds the last non-null name, so an emotion seen over many frames, or a gap without an
        // animation, adds one entry. Two equal emotions in a row would also count once, hence
        // three different ones.
        string? last = null;
        bool bubbleClosedBetween = false, opened = false;
        // The 480 frames are a ceiling: if the queue stalls, the loop runs out and the assertions
        // below fail instead of the test hanging.
        for (int i = 0; i < 60 * 8; i++)
        {
            f.H.Step();
            var name = speech.CurrentAnimation?.Node.Name;
            if (name is not null && name != last) shown.Add(name);
            if (name is not null) last = name;
            if (bubble.CurrentState == MTweenState.EndState) opened = true;
            // BeginState is both the state before the first opening and the one after the last
            // closing. Requiring opened rules out the first, and fewer than three names rules out
            // the second, so just a close between emotions is caught.
            if (opened && shown.Count < 3 && bubble.CurrentState == MTweenState.BeginState) bubbleClosedBetween = true;
            if (shown.Count == 3 && speech.CurrentAnimation is null) break;
        }

        Assert.Equal(["Help", "Sad", "Happy"], shown);
        Assert.True(opened);
        Assert.False(bubbleClosedBetween, "the bubble closed between queued emotions");
        Assert.Equal(MTweenState.BeginState, bubble.CurrentState);
    }

    [Fact]
    public void AnEmotionStaysOnForItsDurationInRealTimeAndTheBubbleKeepsItsScreenSize()
    {
        using var f = new UnitFixture();
        var (hostage, speech, bubble) = Hostage(f);
        // At this scale the 2 real seconds stepped below are 0.1 seconds of game time, so an
        // emotion timed on the game clock would still be showing at the end.
        f.H.Time.TimeScale = 0.05f;
        hostage.ShowHelpEmotion();

        f.H.StepSeconds(1.4f);
        Assert.Equal("Help", speech.CurrentAnimation?.Node.Name);
        Assert.False(speech.IsEmotionHiding);
        f.H.StepSeconds(0.6f);
        Assert.True(speech.IsEmotionHiding || speech.CurrentAnimation is null, "the emotion outlived its real-time duration");

        // Width on screen = bubbleScale × the larger screen side, turned to the camera.
        var rect = speech.uiRect!;
        var p = rect.Node.Position;
        var a = f.Camera.WorldToScreenPoint(p);
        // Scale times SizeDelta gives the rectangle's width in world units. Moving that far along
        // the camera's right keeps the depth, so the pixel distance between both points is the
        // full width, not half of it.
        var b = f.Camera.WorldToScreenPoint(p + f.Camera.Node.Right * rect.Node.LocalScale.X * rect.SizeDelta.X);
        float width = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        Assert.Equal(speech.bubbleScale * MathF.Max(GameLoop.Current.Screen.Width, GameLoop.Current.Screen.Height), width, 0.5f);
        // A dot product above 0.999 allows about 2.5 degrees between the bubble's forward and the
        // ray from the camera to it. Forward points away from the camera here, not towards it.
        Assert.True(Vector3.Dot(rect.Node.Forward, Vector3.Normalize(p - f.Camera.Node.Position)) > 0.999f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(300, 960)]
    public void BubblesStayAMarginInsideTheScreenAndOverTheirUnitWhenThereIsRoom(int width, int height)
    {
        // Portrait, landscape and a very narrow screen are tried because both the bubble's size
        // and its margin follow the larger side, which weighs most on the narrow one.
        using var f = new UnitFixture(o => o.ScreenSize = new(width, height));
        // The view's edge at each unit's depth, so each one's bubble would poke out of one side.
        float sideX(float z) => f.Camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, Vector3.Distance(f.Camera.Node.Position, new Vector3(0, 0, z)))).X;
        // The fixture's camera sits at x = 0 and looks at the origin, so the left edge is the
        // right edge mirrored. Both edge units stand 0.2 units inside the view, close enough for
        // the bubble's half width to cross it.
        var spots = new[]
        {
            new Vector3(0, 0, 2),                // the middle: nothing to push
            new Vector3(sideX(2) - 0.2f, 0, 2),  // right edge
            new Vector3(-sideX(2) + 0.2f, 0, 2), // left edge
            new Vector3(0, 0, 17),               // far away, the bubble above the top
        };
        var bubbles = new List<SpeechController>();
        foreach (var spot in spots)
        {
            var hostage = f.Spawn<Hostage>("Templates/Units/Hostage", spot);
            var speech = hostage.GetComponentInChildren<SpeechController>()!;
            speech.SetCamera(f.Camera);
            bubbles.Add(speech);
        }
        f.H.Step(2);
        foreach (var b in bubbles) b.PlaySpeechAnimationForMood(Mood.Help);
        f.H.Step(3);

        // screenMargin is a fraction of the larger side, so the margin in pixels is the same
        // horizontally and vertically.
        float margin = bubbles[0].screenMargin * MathF.Max(width, height);
        for (int i = 0; i < bubbles.Count; i++)
        {
            var rect = bubbles[i].uiRect!;
            var p = rect.Node.Position;
            var c = f.Camera.WorldToScreenPoint(p);
            var edge = f.Camera.WorldToScreenPoint(p + f.Camera.Node.Right * rect.Node.LocalScale.X * rect.SizeDelta.X);
            // The measured distance is a full width, so it is halved to reach from centre to side.
            // The same half serves the vertical checks, which treats the bubble as square.
            float half = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y)) * 0.5f;
            // Half a pixel of slack absorbs rounding in the projection; a bubble pushed right up
            // to the margin still passes.
            Assert.InRange(c.X - half, margin - 0.5f, width);
            Assert.InRange(c.X + half, 0, width - margin + 0.5f);
            Assert.InRange(c.Y - half, margin - 0.5f, height);
            Assert.InRange(c.Y + half, 0, height - margin + 0.5f);
        }
        // With room to spare, the bubble sits where its unit carries it.
        Assert.Equal(spots[0] + new Vector3(0, 2.6f, 0), bubbles[0].uiRect!.Node.Position);
        // A pushed bubble keeps its depth, so it is still the size of one over its unit.
        var right = bubbles[1].uiRect!.Node.Position;
        // The first check proves that the right-hand bubble was moved at all; without it the depth
        // check would also pass for a bubble left in place. Depths are compared to three decimals.
        Assert.NotEqual(spots[1] + new Vector3(0, 2.6f, 0), right);
        Assert.Equal(f.Camera.WorldToScreenPoint(spots[1] + new Vector3(0, 2.6f, 0)).Z, f.Camera.WorldToScreenPoint(right).Z, 3);
    }

    [Fact]
    public void MoodWithoutAnimationsQueuesNothingAndSaysSo()
    {
        using var f = new UnitFixture();
        var (_, speech, _) = Hostage(f);
        // Removes the Sad entries from this hostage's dictionary, so that a known mood has nothing
        // to play. Default is expected to have none as shipped, which gives one log line per call
        // and two in total.
        speech.holeAnimationDictionary.RemoveAll(v => v.Mood == Mood.Sad);

        speech.PlaySpeechAnimationForMood(Mood.Sad);
        speech.PlaySpeechAnimationForMood(Mood.Default);

        Assert.Equal(0, speech.QueuedCount);
        Assert.Equal(2, f.H.Log.Lines.Count(l => l.Text == "no animations found"));
    }

    /// <summary>
    /// distinct is how many different values should turn up. With a count of 0 the parameter still
    /// reads 0, so one value is seen and the expectation is raised from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 3)]
    public void AnimationRandomizerPicksBelowTheCount(int count, int distinct)
    {
        using var host = new TestHost();
        var node = new Node("Figure");
        var animator = node.AddComponent<Engine.Animation.Animator>();
        var controller = new Engine.Animation.AnimatorController { Name = "Variants" };
        controller.AddParameter("Variant", Engine.Animation.AnimatorParameterType.Int);
        controller.DefaultState = controller.AddState("Idle", null);
        animator.Controller = controller;
        var picker = new AnimaitonRandomizer { AnimationVariableName = "Variant", AnimationsCount = count };
        var seen = new HashSet<int>();
        // Sixty picks make it very unlikely that one of three variants is missed by chance. The
        // state's enter hook is called directly, so no animation has to play.
        for (int i = 0; i < 60; i++)
        {
            picker.OnStateEnter(animator, new Engine.Animation.AnimatorState("Idle", null));
            seen.Add(animator.GetInteger("Variant"));
        }
        Assert.All(seen, v => Assert.InRange(v, 0, Math.Max(0, count - 1)));
        Assert.Equal(Math.Max(1, distinct), seen.Count);
    }

    [Fact]
    public void ParticleTimeScalerKeepsAnEffectOnRealTimeWhileTheGameIsSlowed()
    {
        using var host = new TestHost();
        // Builds a parent with the particle system on a child, so the scaler, which sits on the
        // parent, has to reach down the hierarchy. One burst of 10 with a fixed lifetime leaves
        // either 10 particles or none, with no partial counts.
        ParticleSystem Effect(bool scaler)
        {
            var node = new Node(scaler ? "RealTime" : "GameTime");
            var child = new Node("Sparks", node).AddComponent<ParticleSystem>();
            child.Looping = false;
            child.EmissionRate = 0;
            child.Bursts = [new ParticleBurst(0, 10)];
            child.MinLifetime = child.MaxLifetime = 0.5f;
            if (scaler) node.AddComponent<ParticleTimeScaler>();
            return child;
        }
        var real = Effect(true);
        var game = Effect(false);
        host.Host.Time.TimeScale = 0.05f;
        real.Play();
        game.Play();

        // The 0.6 real seconds outlast the 0.5 second lifetime, while the slowed clock advances
        // 0.6 × 0.05 = 0.03 seconds, so the unscaled effect has ended and the other has barely
        // begun.
        host.Host.StepSeconds(0.6f);

        Assert.Equal(0, real.ParticleCount);
        Assert.Equal(10, game.ParticleCount);
    }
}
