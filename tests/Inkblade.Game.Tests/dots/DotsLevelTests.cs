/*
 * Plays dots levels through pointer input, the way a player would. The main test looks up the
 * number of the shipped level, boots the game on it, tries the run button while the line is
 * blocked, drags the dot clear and then runs the level to its win. The other test gives a level
 * without a chain a catalogue entry of the Dots kind and checks that drawing still works there.
 */
using System.Numerics;
using System.Text.Json;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.UI;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Dots;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Dots;

/// <summary>The shipped first dots level played by hand: the mouse drags the dot, the run button starts the run.</summary>
public class DotsLevelTests
{
    /// <summary>The level number (1-based) of a catalogue entry, read from the shipped catalogue.</summary>
    private static int LevelNumberOf(string description)
    {
        var file = Path.Combine(HostOptions.DefaultContentRoot(), "Resources", "LevelsDataBase.json");
        // The catalogue may contain comments and trailing commas, which JsonDocument rejects
        // unless told otherwise.
        using var doc = JsonDocument.Parse(File.ReadAllText(file),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var levels = doc.RootElement.GetProperty("dataBase").GetProperty("Levels").EnumerateArray().Select(e => e.GetString()).ToList();
        int index = levels.IndexOf("Resources/LevelDescriptions/" + description);
        // IndexOf gives -1 for a missing entry, which the +1 below would turn into level number 0,
        // so it is caught here.
        Assert.True(index >= 0, $"{description} is not in the catalogue");
        return index + 1;
    }

    private static void Tap(TestHost t, Component element)
    {
        var at = RectTransform.Of(element.Node).ScreenRect.Center;
        t.Host.Pointer.Down(at);
        // The press gets a frame of its own before the release; the button would otherwise have no
        // frame in which it is held.
        t.Host.Step();
        t.Host.Pointer.Up(at);
        t.Host.Step();
    }

    [Fact]
    public void TheRunButtonWaitsForAClearLaserAndThenTheHeroCutsDownWhatItCrosses()
    {
        int number = LevelNumberOf("DotsIntro");
        using var t = new TestHost(startLevel: number);
        // Installed before Boot, so that nothing the level reports from its start is missed.
        var recorder = PlayRecorder.Install();
        t.Host.Boot();
        // InstanceIfExist may still be null in the first frames, hence the null checks all along
        // the chain.
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value?.CurrentState.Value == BaseLevel.State.Initialized, 5f));
        t.Host.StepSeconds(1f);
        var level = GameManager.InstanceIfExist!.CurrentLevel.Value!;
        var chain = level.DotsController!;
        var screen = t.Host.Scene.FindComponent<GameScreen>()!;
        var hint = (UITutorial)GUIManager.Instance!.ScreenManager!.UiSharedObjects!.DragTutorial!;
        var camera = level.CameraBehaviour!.MainCamera!;
        Vector2 Px(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        var enemies = level.Node.GetComponentsInChildren<SimpleEnemy>();
        Assert.True(level.IsDotsLevel);

        // The one dot's line starts out through the wall, and the hint says so.
        Assert.Equal(DotsSetup.Crossing, chain.Setup.Value);
        Assert.Equal(screen.dotsBlockedHint, hint.Message);
        Assert.True(hint.IsShown);

        // A press of the run button now starts nothing; the line through the wall pulses instead.
        Tap(t, screen.restartButton!.restartButton!);
        t.Host.StepSeconds(0.1f);
        Assert.True(chain.Pairs[0].redLine.WidthMultiplier > 1.1f);
        t.Host.StepSeconds(0.8f);
        // About 0.9 seconds after the tap the pulse is over and the width is back at exactly 1.
        Assert.Equal(1f, chain.Pairs[0].redLine.WidthMultiplier);
        Assert.Equal(BaseLevel.State.Initialized, level.CurrentState.Value);

        // The mouse takes the dot over to the far enemy; released near it, the dot glides onto it.
        var dot = chain.Dots[0];
        var far = enemies[1].GetPosition();
        var pointer = t.Host.Pointer;
        pointer.Down(Px(dot.Position));
        t.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            // The lerp starts from where the dot is now, not from where the drag began, so the
            // steps are uneven; the last one, at 20/20, still lands exactly on the target. That is
            // about 0.72 from the enemy, so the dot has to glide the rest of the way.
            pointer.Move(Px(Vector3.Lerp(dot.Position, far + new Vector3(0.6f, 0, -0.4f), i / 20f)));
            t.Host.Step();
        }
        pointer.Up();
        t.Host.StepSeconds(0.5f);
        Assert.Equal(BaseLevel.State.Initialized, level.CurrentState.Value);
        Assert.True(Vector3.Distance(far, dot.Position) < 1e-3f, $"dot at {dot.Position}");
        Assert.Equal(DotsSetup.Ready, chain.Setup.Value);
        Assert.Equal(screen.dotsReadyHint, hint.Message);
        // The line now meets both enemies, the nearer one first, so the run below can kill them
        // all.
        Assert.Equal(new[] { enemies[0].Node, enemies[1].Node }, chain.Pairs[0].IntersectedEnemies.Select(h => h.EnemyTransform));

        Tap(t, screen.restartButton!.restartButton!);
        Assert.Equal(BaseLevel.State.GamePlay, level.CurrentState.Value);
        Assert.True(t.Host.StepUntil(() => level.CurrentState.Value == BaseLevel.State.Finish, 10f), $"level is {level.CurrentState.Value}");
        Assert.All(enemies, e => Assert.True(e.IsKilled));
        Assert.Equal((1, 0), (recorder.LevelsWon, recorder.Deaths));
    }

    [Fact]
    public void ADotsEntryWhoseLevelHasNoChainIsReportedAndPlaysAsADrawingLevel()
    {
        // This level replaces only the level file; the fixture still writes a description of the
        // Dots kind. Chain cannot be used here, since there is no DotsController to return.
        using var f = new DotsFixture(levelJson: Inkblade.Game.Tests.Control.ControlFixture.LevelJson);
        var level = f.Level;

        // Kind repeats what the description says, while IsDotsLevel also depends on the chain
        // being there, so the two differ here.
        Assert.Equal(LevelKind.Dots, level.Kind);
        Assert.False(level.IsDotsLevel);
        Assert.Contains(f.T.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Level01") && l.Text.Contains("DotsController"));

        // The floor still takes a stroke.
        var pointer = f.T.Host.Pointer;
        pointer.Down(f.Pixel(0f, 0.5f));
        f.T.Host.Step();
        pointer.Move(f.Pixel(1f, 1.5f));
        f.T.Host.Step();
        Assert.Equal(Inkblade.Game.Control.DrawingState.Drawing, level.floor!.currentState.Value);
        pointer.Up();
        f.T.Host.Step();
    }
}
