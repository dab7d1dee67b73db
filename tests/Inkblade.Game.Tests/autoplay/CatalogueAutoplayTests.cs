using Inkblade.Engine.Core;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Autoplay;

public class CatalogueAutoplayTests
{
    private sealed record Outcome(string Levels, int Won, int Attempts, int Deaths, int Restarts, long Frames, bool Quit, string Errors);

    private static Outcome Play(int seed)
    {
        using var run = new AutoplayRun(seed);
        int count = run.CatalogueSize;
        run.Recorder.QuitAfterLevels = count;
        run.PlayUntilWon(count, maxSeconds: 90f * count);
        var r = run.Recorder;
        var levels = string.Join(", ", r.Levels.Select(l => $"{l.Name}:{(l.Won ? "won" : "NOT WON")}/{l.Attempts}"));
        var errors = string.Join("\n", run.T.Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
        return new Outcome(levels, r.LevelsWon, r.Attempts, r.Deaths, r.Restarts, run.T.Host.Frames, GameLoop.Current.Application.IsQuitRequested, errors);
    }

    [Fact]
    public void TheBuiltInPlayerWinsEveryLevelAndTheSameSeedPlaysTheSameRun()
    {
        var first = Play(seed: 7);
        Assert.True(first.Won >= 8, $"won {first.Won}: {first.Levels}");
        Assert.DoesNotContain("NOT WON", first.Levels);
        Assert.True(first.Quit, "the run did not stop after the last level");
        // Every level, template and effect on the way loaded and ran without an error.
        Assert.Equal("", first.Errors);

        var second = Play(seed: 7);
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
            Assert.True(t.Host.StepUntil(() => manager.CurrentLevel.Value is { } l && l != before, 5f));
            t.Host.Step(2);
        }

        var level = Assert.Single(recorder.Levels);
        Assert.Equal(("Level01", 3, 2), (level.Name, level.Attempts, level.Deaths));
        Assert.Equal((2, 2, 3, 0), (recorder.Restarts, recorder.Deaths, recorder.Attempts, recorder.LevelsWon));
    }
}
