/*
 * Covers the endless mode, whose levels are built from chunks. One test lets the built-in player
 * win several levels and compares whole runs by seed through Play and its Outcome. The other
 * steers GameManager by hand from catalogue to endless, through a restart, and back by the result
 * screen.
 */
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Autoplay;

public class EndlessAutoplayTests
{
    private sealed record Outcome(string Levels, int Won, int Attempts, int Chunks, long Frames, string Errors);

    private static Outcome Play(int seed, int levels)
    {
        using var run = new AutoplayRun(seed, endless: true);
        run.Recorder.QuitAfterLevels = levels;
        // Four levels share 480 seconds of game time. A run that falls short is caught by the
        // check on Won.
        run.PlayUntilWon(levels, maxSeconds: 120f * levels);
        var r = run.Recorder;
        var names = string.Join(", ", r.Levels.Select(l => $"{l.Name}:{(l.Won ? "won" : "NOT WON")}/{l.Attempts}/{l.Chunks}"));
        var errors = string.Join("\n", run.T.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        return new Outcome(names, r.LevelsWon, r.Attempts, r.ChunksCleared, run.T.Host.Frames, errors);
    }

    [Fact]
    public void TheBuiltInPlayerClearsChunkBuiltLevelsAndTheSeedRepeatsTheRun()
    {
        var first = Play(seed: 3, levels: 4);
        Assert.Equal(4, first.Won);
        Assert.DoesNotContain("NOT WON", first.Levels);
        // The space after the colon belongs to the level's own name, since Play puts the result
        // directly behind its colon.
        Assert.StartsWith("Endless1: ", first.Levels);
        // That is two chunks a level on average over the four; a single level may have fewer.
        Assert.True(first.Chunks >= 8, $"{first.Chunks} chunks: {first.Levels}");
        Assert.Equal("", first.Errors);

        Assert.Equal(first, Play(seed: 3, levels: 4));
        // Only the level text is compared, so another seed has to show in the names, results,
        // attempts or chunk counts.
        Assert.NotEqual(first.Levels, Play(seed: 4, levels: 4).Levels);
    }

    [Fact]
    public void ARestartBuildsTheSameChunksAndTheResultScreenSwitchesModes()
    {
        using var t = new TestHost();
        t.Host.Boot();
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 5f));
        var manager = GameManager.InstanceIfExist!;
        Assert.Null(manager.Endless);
        Assert.Null(manager.CurrentLevel.Value!.GetComponent<ComplexLevel>());

        manager.StartEndless();
        // The ComplexLevel component is what tells a chunk-built level from a catalogue one.
        Assert.True(t.Host.StepUntil(() => manager.CurrentLevel.Value?.GetComponent<ComplexLevel>() is not null, 5f));
        // Copied, so that the check after the restart cannot end up comparing a live list with
        // itself.
        var chunks = manager.Endless!.CurrentChunks.ToList();
        var before = manager.CurrentLevel.Value;
        // The touch input reaches the level through the catalogue manager: it must know the chunk-built one.
        Assert.Same(before, LevelManager.Instance.CurrentLevel);

        manager.RestartCurrentLevel();
        Assert.True(t.Host.StepUntil(() => manager.CurrentLevel.Value is { } l && l != before, 5f));
        Assert.Equal(chunks, manager.Endless!.CurrentChunks);

        // Noted while still in endless mode: going back must not move the player's place in the
        // catalogue.
        int catalogueNumber = StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value;
        GUIManager.Instance!.ScreenManager!.ShowScreen(ScreenType.ResultScreen);
        Assert.True(t.Host.StepUntil(() => t.Host.Scene.FindComponent<ResultScreen>() is not null, 5f));
        var screen = t.Host.Scene.FindComponent<ResultScreen>()!;
        Assert.Equal("BACK TO LEVELS", screen.modeLabel!.Value);
        screen.ModeButtonAction();
        // A null level does not match the pattern, so the gap between two levels is not taken for
        // the return.
        Assert.True(t.Host.StepUntil(() => manager.CurrentLevel.Value is { } l && l.GetComponent<ComplexLevel>() is null, 5f));
        Assert.Null(manager.Endless);
        Assert.Equal(catalogueNumber, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
    }
}
