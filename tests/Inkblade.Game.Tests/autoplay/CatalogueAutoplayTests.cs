/*
 * Has the built-in player play the shipped catalogue from fixed seeds and checks that it wins each
 * level in few attempts and that a seed repeats its run. Play does the run and boils it down to an
 * Outcome, which the first two tests share. The last test has no built-in player: it restarts a
 * level by hand to check how PlayRecorder counts.
 */
using Inkblade.Engine.Core;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Autoplay;

public class CatalogueAutoplayTests
{
    /// <summary>
    /// Records compare member by member, but a list member would compare by reference. Levels and
    /// errors are therefore joined into strings, so that two equal runs give equal outcomes.
    /// </summary>
    private sealed record Outcome(string Levels, int Won, int Attempts, int Deaths, int Restarts, long Frames, bool Quit, string Errors);

    // More tries than this on one level is a wall in the curve: a level the built-in player keeps losing is one a
    // player would give up on.
    private const int MostAttemptsOnALevel = 3;

    /// <summary>
    /// Everything the tests need is read out before the run is disposed on return.
    /// </summary>
    private static (Outcome Outcome, List<LevelRecord> Levels, int Catalogue, HashSet<string> TwoStrokeLevels) Play(int seed)
    {
        using var run = new AutoplayRun(seed);
        int count = run.CatalogueSize;
        var twoStrokes = new HashSet<string>();
        foreach (var d in LevelManager.Instance.LevelsDataBase!.dataBase.Levels)
            if (d.ideas.Contains("redraw")) twoStrokes.Add(d.AssetName);
        run.Recorder.QuitAfterLevels = count;
        // The budget is shared by the whole run, not set per level: ten levels would get 900
        // seconds of game time. The result is not looked at here, as running out shows as Won
        // below the count.
        run.PlayUntilWon(count, maxSeconds: 90f * count);
        var r = run.Recorder;
        // An entry such as "Level01:won/1/2" gives the name, the result, the attempts and the
        // runs.
        var levels = string.Join(", ", r.Levels.Select(l => $"{l.Name}:{(l.Won ? "won" : "NOT WON")}/{l.Attempts}/{l.Runs}"));
        var errors = string.Join("\n", run.T.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        var outcome = new Outcome(levels, r.LevelsWon, r.Attempts, r.Deaths, r.Restarts, run.T.Host.Frames, GameLoop.Current.Application.IsQuitRequested, errors);
        return (outcome, r.Levels.ToList(), count, twoStrokes);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheBuiltInPlayerWinsEveryLevelOfTheCatalogueWithoutAWallInTheCurve(int seed)
    {
        var (first, levels, count, twoStrokes) = Play(seed);
        Assert.True(first.Won == count, $"won {first.Won} of {count}: {first.Levels}");
        Assert.DoesNotContain("NOT WON", first.Levels);
        Assert.True(first.Quit, "the run did not stop after the last level");
        // Every level, template and effect on the way loaded and ran without an error.
        Assert.Equal("", first.Errors);
        Assert.All(levels, l => Assert.True(l.Attempts <= MostAttemptsOnALevel, $"{l.Name} took {l.Attempts} attempts: {first.Levels}"));
        // The levels built for a second stroke cannot be won with one.
        Assert.NotEmpty(twoStrokes);
        // Assert.All passes on an empty set, which is why the set is checked first.
        Assert.All(levels.Where(l => twoStrokes.Contains(l.Name)),
            l => Assert.True(l.RunsInAttempt >= 2, $"{l.Name} was won in {l.RunsInAttempt} stroke"));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRun()
    {
        var first = Play(seed: 7).Outcome;
        var second = Play(seed: 7).Outcome;
        // Without this, two runs that failed in the same way would pass as equal.
        Assert.DoesNotContain("NOT WON", first.Levels);
        Assert.Equal(first, second);
    }

    [Fact]
    public void RestartsCountAsAttemptsOfTheSameLevelAndAsDeathsWhenNoHostageWasHit()
    {
        using var t = new TestHost();
        var recorder = PlayRecorder.Install();
        t.Host.Boot();
        // InstanceIfExist: asking for the instance before the main scene is open would make one.
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 5f));
        t.Host.Step(2);

        for (int i = 0; i < 2; i++)
        {
            var manager = GameManager.InstanceIfExist!;
            var before = manager.CurrentLevel.Value;
            manager.RestartCurrentLevel();
            // The old level can still be current just after the call, so the wait is for a
            // different instance.
            Assert.True(t.Host.StepUntil(() => manager.CurrentLevel.Value is { } l && l != before, 5f));
            t.Host.Step(2);
        }

        var level = Assert.Single(recorder.Levels);
        // The first start and two restarts make 3 attempts; both restarts count as deaths, and
        // nothing is won.
        Assert.Equal(("Level01", 3, 2), (level.Name, level.Attempts, level.Deaths));
        Assert.Equal((2, 2, 3, 0), (recorder.Restarts, recorder.Deaths, recorder.Attempts, recorder.LevelsWon));
    }
}
