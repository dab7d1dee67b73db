/*
 * Drives the pause menu with keys, taps and focus reports over a level that is really running.
 * ControlFixture supplies the host, level, floor and touch controller; Menu adds the pause menu,
 * and Press and Tap turn one input into the frames it needs. The tests check that an open menu
 * stops the loop and keeps input from the level, and that closing it lets play go on. The settings
 * test saves the preferences and feeds them to a second host to see them restored.
 */
using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Input;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Audio;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests.Control;

namespace Inkblade.Game.Tests.Ui;

/// <summary>The pause menu over a real level: play frozen, clicks kept off the floor, the focus, the settings.</summary>
public sealed class PauseMenuTests
{
    private static PauseMenu Menu(ControlFixture f)
    {
        var menu = PauseMenu.Create();
        // The menu needs a frame before it can be used or its buttons have a place to tap.
        f.T.Host.Step();
        return menu;
    }

    /// <summary>
    /// Down and up each get a frame of their own. The released frame matters as much as the held
    /// one: without it a second press of the same key would look like one long hold.
    /// </summary>
    private static void Press(ControlFixture f, Key key)
    {
        f.T.Host.Keys.Hold(key);
        f.T.Host.Step();
        f.T.Host.Keys.Release(key);
        f.T.Host.Step();
    }

    /// <summary>
    /// The centre is worked out at the moment of the call, so the element must already be laid out
    /// where it will be tapped.
    /// </summary>
    private static void Tap(ControlFixture f, Component element) => Tap(f, element.RectTransform().ScreenRect.Center);

    private static void Tap(ControlFixture f, Vector2 at)
    {
        f.T.Host.Pointer.Down(at);
        f.T.Host.Step();
        f.T.Host.Pointer.Up(at);
        f.T.Host.Step();
    }

    [Fact]
    public void EscapeFreezesADashMidwayAndTheMenuKeepsClicksOffTheFloor()
    {
        using var f = new ControlFixture();
        var menu = Menu(f);
        f.Stroke(new(-2f, -2f), new(-2f, 0f), new(0f, 2f), new(2f, 2f));
        var hero = f.Level.Character!;
        // The hero starts at the origin, so leaving it shows that the dash has begun and the pause
        // will fall in the middle of it.
        Assert.True(f.T.Host.StepUntil(() => hero.Node.Position != Vector3.Zero, 1f));
        Assert.Equal(CharacterState.CharacterStateRunning, hero.CurrentState.Value);
        float timeScale = f.T.Host.Time.TimeScale;

        Press(f, Key.Escape);
        Assert.True(menu.IsOpen);
        Assert.True(f.T.Host.Loop.Paused);
        var at = hero.Node.Position;
        // The unscaled clock is compared as well, because anything timed on it would otherwise run
        // on behind the menu.
        double unscaled = f.T.Host.Time.UnscaledTimeAsDouble;
        f.T.Host.StepSeconds(2f);
        Assert.Equal(at, hero.Node.Position);
        Assert.Equal(CharacterState.CharacterStateRunning, hero.CurrentState.Value);
        Assert.Equal(unscaled, f.T.Host.Time.UnscaledTimeAsDouble);
        // The pause stops the loop and leaves the time scale alone, so a slow motion in progress
        // is still there on resuming.
        Assert.Equal(timeScale, f.T.Host.Time.TimeScale);

        // A click and a drag on the screen round the menu's card reach nothing of the level.
        int lines = f.T.Host.Log.Lines.Count;
        Tap(f, new Vector2(15f, 480f));
        f.T.Host.Pointer.Down(new Vector2(525f, 100f));
        f.T.Host.Step();
        f.T.Host.Pointer.Move(new Vector2(300f, 40f));
        f.T.Host.Step();
        f.T.Host.Pointer.Up();
        f.T.Host.Step();
        Assert.Empty(f.Touch.Touches);
        Assert.DoesNotContain(f.T.Host.Log.Lines.Skip(lines), l => l.Text == TouchControllerScreen.AimStartedLog);
        Assert.Equal(at, hero.Node.Position);

        Press(f, Key.Escape);
        Assert.False(menu.IsOpen);
        Assert.False(f.T.Host.Loop.Paused);
        // The dash goes on from where it stopped, without a new stroke.
        f.T.Host.Step(2);
        Assert.NotEqual(at, hero.Node.Position);
    }

    [Fact]
    public void AStrokeHeldWhenTheMenuOpensIsDroppedAndItsReleaseStartsNoRun()
    {
        using var f = new ControlFixture();
        var menu = Menu(f);
        var pointer = f.T.Host.Pointer;
        // The stroke is built by hand, one frame per point, because it has to be still held down
        // when the menu opens.
        pointer.Down(f.Pixel(-2f, -2f));
        f.T.Host.Step();
        pointer.Move(f.Pixel(-2f, 0f));
        f.T.Host.Step();
        pointer.Move(f.Pixel(0f, 2f));
        f.T.Host.Step();
        Assert.Single(f.Touch.Touches);

        menu.Open();
        f.T.Host.Step();
        Assert.Empty(f.Touch.Touches);
        // The hand goes on moving and lets go while the menu is up.
        pointer.Move(f.Pixel(2f, 2f));
        f.T.Host.Step();
        pointer.Up();
        f.T.Host.Step();
        Tap(f, menu.ResumeButton);
        Assert.False(menu.IsOpen);
        f.T.Host.Step(3);

        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        // The floor holds just the hero's own position, so none of the dropped stroke's points are
        // left to become a path.
        Assert.Equal(new[] { f.Level.Character!.Node.Position }, f.Floor.positions);
        Assert.Equal(DrawingState.Default, f.Floor.currentState.Value);
        // The next stroke is drawn and run as usual.
        f.Stroke(new(-2f, -2f), new(-1f, -1f));
        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);
    }

    [Fact]
    public void LosingTheFocusPausesUntilThePlayerResumesButNotTheBuiltInPlayer()
    {
        using var f = new ControlFixture();
        var menu = Menu(f);
        var window = GameWindow.Of(f.T.Host.Loop);
        // The test host has no window, so the changes of focus are reported by hand.
        Assert.False(window.HasWindow);

        window.ReportFocus(false);
        f.T.Host.Step();
        Assert.True(menu.IsOpen);
        window.ReportFocus(true);
        // Ten frames with the focus back leave the menu open: only the player's own tap resumes.
        f.T.Host.Step(10);
        Assert.True(menu.IsOpen);
        Tap(f, menu.ResumeButton);
        Assert.False(menu.IsOpen);
        Assert.False(f.T.Host.Loop.Paused);

        // With the autoplayer installed a lost focus is ignored, so an unattended run does not
        // stop at a menu that nobody closes.
        Autoplayer.Install(1);
        window.ReportFocus(false);
        f.T.Host.Step(3);
        Assert.False(menu.IsOpen);
    }

    [Fact]
    public void RestartAndQuitFromTheMenu()
    {
        using var f = new ControlFixture();
        var menu = Menu(f);
        var first = f.Level;
        int resets = 0;
        // The handler is kept in a variable so that the finally block can remove the very same
        // delegate; the event is static and would otherwise hold it beyond this test.
        Action onReset = () => resets++;
        GameManager.OnGameReset += onReset;
        try
        {
            menu.Open();
            f.T.Host.Step();
            Tap(f, menu.RestartButton);
            Assert.False(menu.IsOpen);
            // The restart builds a new level, so the wait is for another instance and not for a
            // change of state in the old one.
            Assert.True(f.T.Host.StepUntil(() => f.Manager.CurrentLevel.Value is { } l && !ReferenceEquals(l, first), 1f));
            Assert.Equal(1, resets);

            // A won level is not restarted from the menu: the result screen leads on.
            f.Level.CurrentState.Value = BaseLevel.State.GamePlay;
            f.Level.CurrentState.Value = BaseLevel.State.Finish;
            menu.Open();
            f.T.Host.Step();
            Assert.False(menu.RestartButton.IsInteractable());
            Tap(f, menu.RestartButton);
            // The tap on the disabled button has no effect: the menu stays open and the reset
            // count stays at one.
            Assert.True(menu.IsOpen);
            Assert.Equal(1, resets);

            Tap(f, menu.QuitButton);
            Assert.True(GameLoop.Current.Application.IsQuitRequested);
            Assert.Equal(0, GameLoop.Current.Application.ExitCode);
        }
        finally
        {
            GameManager.OnGameReset -= onReset;
        }
    }

    [Fact]
    public void SettingsAreThePlayersAtOnceAndKeptForTheNextStart()
    {
        string prefs;
        using (var f = new ControlFixture())
        {
            var menu = Menu(f);
            Press(f, Key.Escape);
            Tap(f, menu.SettingsButton);
            Assert.True(menu.IsSettingsOpen);
            var s = menu.Settings;
            // These are the values of a player with no saved preferences, from which the taps
            // below count.
            Assert.Equal(("60%", "100%", "BLOB", "OFF", "ON"), (s.MusicText, s.EffectsText, s.ShadowsText, s.FullscreenText, s.VSyncText));

            Tap(f, s.MusicDown);
            Tap(f, s.MusicDown);
            // Effects are already at 100%, so this step up must stay there, while the two steps
            // down take the music from 60% to 40%.
            Tap(f, s.EffectsUp);
            Tap(f, s.ShadowsButton);
            Tap(f, s.FullscreenButton);
            Tap(f, s.VSyncButton);
            Assert.Equal(("40%", "100%", "SHADOW MAP", "ON", "OFF"), (s.MusicText, s.EffectsText, s.ShadowsText, s.FullscreenText, s.VSyncText));
            Assert.True(GameLoop.Current.RenderSettings.ShadowMaps);
            var window = GameWindow.Of(f.T.Host.Loop);
            Assert.True(window.Fullscreen);
            Assert.False(window.VSync);

            // Escape steps back from the settings to the menu, then resumes.
            Press(f, Key.Escape);
            Assert.True(menu.IsOpen && !menu.IsSettingsOpen);
            Press(f, Key.Escape);
            Assert.False(menu.IsOpen);
            // Saved explicitly so that the file is complete when it is read on the next line,
            // while the fixture and its data folder still exist.
            CustomPrefs.Save();
            prefs = File.ReadAllText(Path.Combine(f.T.DataDir, "prefs.json"));
        }

        // The text is written while the host is being configured, so the file is in the new data
        // folder before the components below read their values.
        using var next = new TestHost(configure: o => File.WriteAllText(Path.Combine(o.DataDir, "prefs.json"), prefs));
        var settings = new Node("Settings").AddComponent<PlayerSettings>();
        var sound = new Node("Sound").AddComponent<SoundManager>();
        Assert.Equal(0.4f, sound.MusicVolume.Value, 3);
        Assert.Equal(1f, sound.EffectsVolume.Value);
        // The stored value and the render setting are checked together: loading the preference has
        // to apply it too.
        Assert.True(settings.ShadowMaps.Value && GameLoop.Current.RenderSettings.ShadowMaps);
        Assert.True(GameWindow.Of(next.Host.Loop).Fullscreen);
        Assert.False(GameWindow.Of(next.Host.Loop).VSync);
    }

    /// <summary>
    /// Steps stop at 0 and 1, so 0.05 down gives 0 and 0.95 up gives 1. A value between tenths
    /// lands on one: 0.34 up gives 0.4 and not 0.44.
    /// </summary>
    [Theory]
    [InlineData(0.6f, -1, 0.5f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(0f, -1, 0f)]
    [InlineData(0.95f, 1, 1f)]
    [InlineData(1f, 1, 1f)]
    [InlineData(0.34f, 1, 0.4f)]
    public void AVolumeStepsByTenthsWithinRange(float from, int direction, float to) =>
        Assert.Equal(to, PlayerSettings.Stepped(from, direction), 4);
}
