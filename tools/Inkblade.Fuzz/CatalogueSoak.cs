/*
 * Plays every level of the catalogue for several laps on one headless host and returns 0 if all
 * went well, otherwise 1. The main loop waits for a win, then for the next level to stand ready,
 * and at the end of each lap takes a `LapCensus` of the live objects. The censuses are compared
 * after the last lap, together with the recorder's levels and the log. Problems gather in one
 * list, and the first one ends the play loop.
 */
using System.Diagnostics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Fuzz;

/// <summary>
/// Plays the shipped catalogue several laps headless with the built-in player, as the executable would, and
/// fails on any error logged, any level not won, or live engine objects growing from lap to lap (counted
/// through the loop's registries at the same level of every lap).
/// </summary>
public sealed class CatalogueSoak
{
    public int Seed { get; init; } = 5;
    /// <summary>
    /// Growth can only be judged between two censuses, so with fewer than two laps those checks
    /// have nothing to compare.
    /// </summary>
    public int Laps { get; init; } = 4;
    public TextWriter Out { get; init; } = Console.Out;

    public int Run()
    {
        ContentTypes.RegisterAssembly(typeof(GameManager).Assembly);
        var data = Path.Combine(Path.GetTempPath(), "inkblade-fuzz", "soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var failures = new List<string>();
        var clock = Stopwatch.StartNew();
        using (var host = new HeadlessHost(new HostOptions { DataDir = data, Seed = Seed, TemplateRoots = GameContent.TemplateRoots, CapturedLogLines = 100_000 }))
        {
            var recorder = PlayRecorder.Install();
            Autoplayer.Install(Seed);
            host.Boot();
            int size = LevelManager.Instance.LevelCount;
            var censuses = new List<LapCensus>();
            BaseLevel? seen = null;
            for (int won = 0; won < Laps * size && failures.Count == 0; won++)
            {
                if (!host.StepUntil(() => recorder.LevelsWon >= won + 1, 120f))
                {
                    failures.Add($"level {won + 1} ({recorder.Levels[^1].Name}) was not won in 120 s of play");
                    break;
                }
                // A win is not enough to go on: the next level must be another object than the
                // last one seen and have reached `Initialized`, so that each census finds the game
                // at the same point.
                if (!host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is { } l && !ReferenceEquals(l, seen)
                        && l.CurrentState.Value == BaseLevel.State.Initialized, 10f))
                {
                    failures.Add($"no level followed level {won + 1}");
                    break;
                }
                host.Step(3);
                seen = GameManager.Instance!.CurrentLevel.Value;
                // With 10 levels the census falls after wins 10, 20, 30 and so on, once the
                // following level is ready.
                if ((won + 1) % size != 0) continue;
                var census = LapCensus.Take(host.Loop);
                censuses.Add(census);
                Out.WriteLine($"soak: lap {censuses.Count} of {size} levels at {clock.Elapsed.TotalSeconds:0} s: {census}");
            }

            // These counts must equal those of the first lap exactly; a single object more or less
            // fails.
            for (int i = 1; i < censuses.Count; i++)
                if (censuses[i].Fixed() != censuses[0].Fixed()) failures.Add($"lap {i + 1} holds {censuses[i]}, lap 1 held {censuses[0]}");
            if (censuses.Count >= 2)
            {
                var (subscriptions, streams) = censuses[^1].GrowthSince(censuses[^2]);
                // Subscriptions and stream items may vary a little between laps. With 30 levels
                // the limit is 15, so a leak of one per level, 30 a lap, is caught.
                if (subscriptions >= size / 2 || streams >= size / 2)
                    failures.Add($"over the last lap subscriptions grew by {subscriptions}, stream items by {streams}");
            }
            // The last entry is left out because it is the level that had just begun when play
            // stopped.
            foreach (var level in recorder.Levels.Take(recorder.Levels.Count - 1))
                if (!level.Won) failures.Add($"{level.Name} was left without a win");
            foreach (var line in host.Log.Lines)
                if (line.Level == LogLevel.Error) failures.Add("error logged: " + line.Text);
            Out.WriteLine($"soak: {recorder.LevelsWon} levels won in {Laps} laps, {recorder.Attempts} attempts, {recorder.Deaths} deaths, {host.Frames} frames, {clock.Elapsed.TotalSeconds:0} s");
        }
        // Done after the `using` block, when the host has been closed and no longer needs its
        // folder.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        // At most 20 failures are printed, but the result rests on the whole list.
        foreach (var f in failures.Take(20)) Out.WriteLine("soak: " + f);
        Out.WriteLine(failures.Count == 0 ? "soak: passed" : "soak: FAILED");
        return failures.Count == 0 ? 0 : 1;
    }
}
