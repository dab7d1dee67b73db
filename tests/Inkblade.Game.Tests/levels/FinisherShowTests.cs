/*
 * Plays shipped levels with the built-in player and measures what the player sees once the last
 * enemy is cut. PlayToTheLastCut boots a host, steps it until the finisher begins and hands back a
 * Won, which owns the host and must be disposed by the test. Both tests go on stepping from that
 * very frame: one follows the cut point through the camera's zoom and hold, the other times the
 * dance and watches the fallen bodies.
 */
using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.UI;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Levels;

/// <summary>The end of a shipped level as the player sees it: the last cut framed, then the dance in the clear.</summary>
public class FinisherShowTests
{
    private sealed class Won : IDisposable
    {
        public required TestHost T { get; init; }
        public required BaseLevel Level { get; init; }
        public required List<SimpleEnemy> Enemies { get; init; }
        public required SimpleEnemy LastKilled { get; init; }
        public MainCharacter Hero => Level.Character!;
        public CameraBehaviour Rig => Level.CameraBehaviour!;
        public ScreenManager Screens => GUIManager.Instance!.ScreenManager!;
        public void Dispose() => T.Dispose();
    }

    // The shipped level with the built-in player, stepped up to the frame of the last kill.
    private static Won PlayToTheLastCut(int levelNumber, Vector2 screen)
    {
        var t = new TestHost(configure: o => o.ScreenSize = screen, startLevel: levelNumber);
        Autoplayer.Install(1);
        t.Host.Boot();
        // There may be no GameManager or current level in the first frames, so the
        // null-conditional chain lets the wait go on until one is initialized.
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value?.CurrentState.Value == BaseLevel.State.Initialized, 5f));
        var level = GameManager.InstanceIfExist!.CurrentLevel.Value!;
        var enemies = level.Node.GetComponentsInChildren<SimpleEnemy>();
        SimpleEnemy? lastKilled = null;
        var standing = new List<SimpleEnemy>(enemies);
        // The limit of 1200 steps ends a run in which the player gets stuck; the assertion after
        // the loop then reports it.
        for (int frame = 0; frame < 60 * 20 && !level.isFinisherPlaying.Value; frame++)
        {
            t.Host.Step();
            // Enemies leave the standing list in the frame they are killed, so lastKilled ends as
            // the latest to fall. If two fall in one frame, the later in the list is taken.
            foreach (var e in standing)
                if (e.IsKilled) lastKilled = e;
            standing.RemoveAll(e => e.IsKilled);
        }
        Assert.True(level.isFinisherPlaying.Value, "the built-in player never reached the finisher");
        // With nobody left standing, each enemy was seen killed, which is why LastKilled can be
        // taken as set below.
        Assert.Empty(standing);
        return new Won { T = t, Level = level, Enemies = enemies, LastKilled = lastKilled! };
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(2, 540, 960)]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 360, 960)]
    public void TheFinisherFramesTheLastCutInTheMiddleClearOfTheProgressRow(int levelNumber, int width, int height)
    {
        using var won = PlayToTheLastCut(levelNumber, new Vector2(width, height));
        var t = won.T;
        // Taken once, before further steps, so the target stays where the cut was made even if the
        // body moves on.
        var cut = won.LastKilled.Node.Position + new Vector3(0, SimpleUnit.CutHeight, 0);
        var camera = won.Rig.MainCamera!;
        var row = won.Screens.ActualScreen!.GetComponentInChildren<LevelProgressController>()!.RectTransform().ScreenRect;
        float zoomIn = won.Rig.zoomForwardDuration, hold = won.Rig.zoomStayDuration;

        // Measured in unscaled time, because the finisher slows the game's own clock and the zoom
        // durations would not match it.
        double start = t.Host.Time.UnscaledTimeAsDouble;
        float worstHold = 0f, highestScreenY = 0f;
        while (t.Host.Time.UnscaledTimeAsDouble - start < zoomIn + hold)
        {
            t.Host.Step();
            double since = t.Host.Time.UnscaledTimeAsDouble - start;
            var vp = camera.WorldToViewportPoint(cut);
            // Viewport coordinates run from 0 to 1, so multiplying by the height gives pixels to
            // set against the row's lower edge. The peak is taken over the zoom as well as the
            // hold.
            highestScreenY = MathF.Max(highestScreenY, vp.Y * height);
            // Leaving 0.02 s off both ends keeps frames on the border with the zoom out of the
            // hold. The middle is (0.5, 0.5), and the 0.03 allowed is about 16 px across a 540 px
            // wide screen.
            if (since >= zoomIn + 0.02 && since < zoomIn + hold - 0.02)
                worstHold = MathF.Max(worstHold, MathF.Max(MathF.Abs(vp.X - 0.5f), MathF.Abs(vp.Y - 0.5f)));
        }

        Assert.True(worstHold < 0.03f, $"the cut strays {worstHold:F3} of the view from the middle during the hold");
        // Cut as it may be near the top, the zoom never carries it up under the level cells.
        Assert.True(highestScreenY < row.YMin, $"the cut rose to y {highestScreenY:F0} px, the progress row starts at {row.YMin:F0}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheDancePlaysInTheClearForAboutASecondBeforeTheResult(int levelNumber)
    {
        using var won = PlayToTheLastCut(levelNumber, new Vector2(540, 960));
        var t = won.T;
        var hero = won.Hero;
        Assert.True(t.Host.StepUntil(() => hero.CurrentState.Value == CharacterState.CharacterStateFortniteDance, 5f));

        double danceStart = t.Host.Time.UnscaledTimeAsDouble;
        float nearest = float.MaxValue;
        var bodies = won.Enemies.SelectMany(e => e.Node.GetComponentsInChildren<Rigidbody>()).ToList();
        // The 3 s limit only keeps the loop from running on for ever; if the result screen has not
        // come by then, the type check below fails.
        while (won.Screens.ActualScreen is not ResultScreen && t.Host.Time.UnscaledTimeAsDouble - danceStart < 3)
        {
            t.Host.Step();
            var h = hero.Node.Position;
            // Distance is taken on the floor plane, so a body part above or below the hero's
            // origin counts as near.
            foreach (var b in bodies)
                nearest = MathF.Min(nearest, Vector2.Distance(new Vector2(b.Node.Position.X, b.Node.Position.Z), new Vector2(h.X, h.Z)));
        }
        double danced = t.Host.Time.UnscaledTimeAsDouble - danceStart;

        Assert.IsType<ResultScreen>(won.Screens.ActualScreen);
        // The time is read after whole steps, so it can overshoot the real change of screen by up
        // to a frame.
        Assert.InRange(danced, 0.85, 1.3);
        Assert.True(nearest >= 1f, $"a fallen body came within {nearest:F2} of the dancing hero");
        Assert.False(hero.characterKillingCollider.IsAlive());
    }
}
