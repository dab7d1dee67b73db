/*
 * Drives GameManager through its level cycle: first start, next, previous, restart, finish and
 * fail, and the greyscale fade. StartFlow sets up the stored level number, the GUI and the
 * manager, then steps until a level is current. After that the tests change the level's state or
 * call the manager and step the host frame by frame. Results are read from the manager's
 * properties and from the log, where the two helpers pick out the publisher lines and the latest
 * screen request.
 */
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Core;

/// <summary>The level cycle on the shipped catalogue (three placeholder levels).</summary>
public class GameFlowTests
{
    /// <summary>
    /// The stored number is written before the manager exists because the manager picks its first
    /// level from it. A timeout isn't reported here; the caller would find CurrentLevel still null.
    /// </summary>
    private static GameManager StartFlow(TestHost t, int storedLevel = 0)
    {
        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, storedLevel);
        Template.Load("Templates/UI/GUIManager").Instantiate();
        var manager = new Node("GameManager").AddComponent<GameManager>();
        t.Host.StepUntil(() => manager.CurrentLevel.Value is not null, 1f);
        return manager;
    }

    private static List<string> VelmoraLines(TestHost t) =>
        t.Host.Log.Lines.Where(l => l.Text.StartsWith("-----[Velmora]")).Select(l => l.Text).ToList();

    /// <summary>
    /// Finds the requested screen from the log: the text after the last request prefix is parsed as
    /// a ScreenType. With no request yet the answer is None, and text that names no member makes
    /// Enum.Parse throw.
    /// </summary>
    private static ScreenType LastScreenRequest(TestHost t)
    {
        var text = t.Host.Log.Lines.Select(l => l.Text).LastOrDefault(l => l.StartsWith(ScreenManager.RequestLogPrefix));
        return text is null ? ScreenType.None : Enum.Parse<ScreenType>(text[ScreenManager.RequestLogPrefix.Length..]);
    }

    [Fact]
    public void FirstStartShowsTheGameScreenAndReportsLevelOne()
    {
        using var t = new TestHost();
        var manager = StartFlow(t);

        Assert.Equal("Level01", manager.CurrentLevel.Value!.Node.Name);
        Assert.Equal(ScreenType.GameScreen, LastScreenRequest(t));
        Assert.Equal(new[] { "-----[Velmora]: TrackLevelStarted  level:1" }, VelmoraLines(t));
        Assert.Equal(BaseLevel.State.Initialized, manager.CurrentLevel.Value.CurrentState.Value);
    }

    /// <summary>
    /// Makes the call from inside Update, so the level change is requested in the middle of a frame
    /// and not between two steps. Clearing the flag first turns one press into one call.
    /// </summary>
    private sealed class NextLevelButton : Component
    {
        public GameManager? manager;
        public bool pressed;

        protected override void Update()
        {
            if (!pressed) return;
            pressed = false;
            manager!.CreateNextLevel();
        }
    }

    [Fact]
    public void NewLevelArrivesOneFrameAfterTheOldOneIsDestroyed()
    {
        using var t = new TestHost();
        var manager = StartFlow(t);
        var old = manager.CurrentLevel.Value!;
        var button = new Node("button").AddComponent<NextLevelButton>();
        button.manager = manager;
        t.Host.Step();
        var seen = new List<(long frame, string? level, bool oldAlive)>();
        // Subscribe calls the handler at once with the current value, which gives the first entry
        // of the list. Whether the old level is alive is noted at the moment of each notice, not
        // at the end.
        using var sub = manager.CurrentLevel.Subscribe(l => seen.Add((t.Host.Frames, l?.Node.Name, old.IsAlive())));

        button.pressed = true;
        t.Host.Step();
        long pressFrame = t.Host.Frames;
        Assert.Null(manager.CurrentLevel.Value);
        t.Host.Step(2);

        // If the press is handled in frame 10, the list reads: 9 with Level01 from subscribing, 10
        // with null and the old level already destroyed, 11 with Level02. The old and the new
        // level are thus never current in the same frame.
        Assert.Equal(new (long, string?, bool)[]
        {
            (pressFrame - 1, "Level01", true),
            (pressFrame, null, false),
            (pressFrame + 1, "Level02", false),
        }, seen);
        Assert.Equal(1, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
    }

    [Fact]
    public void RestartRaisesTheResetFirstAndSendsNoLevelStartedEvent()
    {
        using var t = new TestHost();
        var manager = StartFlow(t);
        var old = manager.CurrentLevel.Value!;
        var order = new List<string>();
        // The handler checks the state at the moment of the event. The reset has to be raised
        // while the old level is alive and still current, so that listeners can reach it.
        GameManager.OnGameReset += () => order.Add(old.IsAlive() && manager.CurrentLevel.Value == old ? "reset, old level still there" : "reset late");

        manager.RestartCurrentLevel();
        t.Host.Step(2);

        Assert.Equal(new[] { "reset, old level still there" }, order);
        Assert.NotSame(old, manager.CurrentLevel.Value);
        Assert.Equal("Level01", manager.CurrentLevel.Value!.Node.Name);
        // The single line comes from StartFlow. A second one would mean that the restart was
        // counted as a new start.
        Assert.Single(VelmoraLines(t), l => l.Contains("TrackLevelStarted"));
    }

    [Fact]
    public void FinishReportsAdvancesAndShowsTheResultAfterAShortRealTimeDelayEvenInSlowMotion()
    {
        using var t = new TestHost();
        var manager = StartFlow(t);
        int completed = 0;
        GameManager.OnLevelCompleted += () => completed++;
        t.Host.Time.TimeScale = 0.05f;

        // Setting the state runs the manager's handling at once: the event, the completion report
        // and the raised level number are checked below before any frame is stepped.
        manager.CurrentLevel.Value!.CurrentState.Value = BaseLevel.State.Finish;

        Assert.Equal(1, completed);
        Assert.Contains("-----[Velmora]: TrackLevelCompleted  level:1 score:0", VelmoraLines(t));
        Assert.Equal(1, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
        Assert.Equal(ScreenType.GameScreen, LastScreenRequest(t));
        t.Host.Step(5);  // 0.083 s of real time, 0.004 s of game time
        Assert.Equal(ScreenType.GameScreen, LastScreenRequest(t));
        // Seven frames in all are about 0.117 s of real time but only 0.006 s of game time. The
        // result screen therefore has to appear after the fifth frame and by the seventh, which a
        // delay on game time would miss.
        t.Host.Step(2);
        Assert.Equal(ScreenType.ResultScreen, LastScreenRequest(t));

        // The result screen's "next" only has to create the current level.
        manager.CreateCurrentLevel();
        t.Host.Step(2);
        Assert.Equal("Level02", manager.CurrentLevel.Value!.Node.Name);
        // The reported number is the stored index plus one: finishing the first level stored 1, so
        // this start reports 2.
        Assert.Equal("-----[Velmora]: TrackLevelStarted  level:2", VelmoraLines(t)[^1]);
    }

    [Fact]
    public void FailShowsTheLoseScreenAtOnceAndOtherStatesDoNothing()
    {
        using var t = new TestHost();
        var manager = StartFlow(t);
        var level = manager.CurrentLevel.Value!;

        level.CurrentState.Value = BaseLevel.State.GamePlay;
        Assert.Equal(ScreenType.GameScreen, LastScreenRequest(t));
        // Unlike a finish, a fail asks for its screen without any step in between, and the stored
        // number stays at 0 so the same level comes up again.
        level.CurrentState.Value = BaseLevel.State.Fail;
        Assert.Equal(ScreenType.LoseScreen, LastScreenRequest(t));
        Assert.Equal(0, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
    }

    [Fact]
    public void StoredNumberBeyondTheCatalogueWrapsAndPreviousFromZeroJumpsToTheLastEntry()
    {
        using var t = new TestHost();
        var levels = LevelManager.Instance.LevelsDataBase!.dataBase.Levels;
        int count = levels.Count;
        // The level is chosen by the stored number modulo the catalogue's size, while the report
        // uses the unwrapped number plus one. With three entries, a stored 4 gives index 1, which
        // is Level02, and reports level 5.
        var manager = StartFlow(t, storedLevel: count + 1);
        Assert.Equal("Level02", manager.CurrentLevel.Value!.Node.Name);
        Assert.Contains($"-----[Velmora]: TrackLevelStarted  level:{count + 2}", VelmoraLines(t));

        // One below index 0 has to become the last index, count - 1, and that wrapped value is
        // also what gets stored.
        StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value = 0;
        manager.CreatePrevLevel();
        t.Host.Step(2);
        Assert.Equal(count - 1, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
        Assert.Equal(levels[^1].LevelLink!.Name, manager.CurrentLevel.Value!.Node.Name);
    }

    [Fact]
    public void GreyscaleFadeRunsOnRealTimeAndReversesFromWhereItStood()
    {
        using var t = new TestHost();
        var manager = StartFlow(t);
        var floor = new Material(name: "floor");
        manager.greyScaleMaterials.Add(floor);
        t.Host.Time.TimeScale = 0.05f;

        manager.EnableGreyscale();
        t.Host.StepSeconds(1f);
        // One second brings the fade halfway, so a full fade takes two seconds. On game time at
        // this scale it would have reached only 0.025.
        Assert.Equal(0.5f, manager.FadeProgress, 2);
        Assert.Equal(0.5f, manager.CurrentGreyScale, 2);
        Assert.Equal(manager.CurrentGreyScale, floor.GetFloat(GameManager.GreyScaleProperty));

        manager.DisableGreyscale();
        t.Host.StepSeconds(0.5f);
        // Half a second back takes off a quarter, from 0.5 to 0.25. A fade that restarted from
        // full grey would stand at 0.75 here.
        Assert.Equal(0.25f, manager.FadeProgress, 2);
        // The remaining 0.25 needs 0.5 s. The extra 0.05 s overshoots the end, and the exact
        // comparisons with 0 show that progress is clamped there.
        t.Host.StepSeconds(0.55f);
        Assert.Equal(0f, manager.FadeProgress);
        Assert.Equal(0f, manager.CurrentGreyScale);

        // Already at full grey: one more request applies the end value on the next frame and stops.
        manager.EnableGreyscale();
        t.Host.StepSeconds(2.1f);
        // The list is attached only after the fade has ended, so it holds just what the repeated
        // request applies. Three frames with a single entry show that the fade stops by itself.
        var applied = new List<float>();
        manager.GreyScaleChanged += applied.Add;
        manager.EnableGreyscale();
        t.Host.Step(3);
        Assert.Equal(new[] { 1f }, applied);
    }
}
