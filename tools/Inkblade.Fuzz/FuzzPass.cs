/*
 * Runs a seeded series of game starts against a temporary copy of the content folder, one edit per
 * case, and turns the outcomes into an exit code. Run draws the target, edit and start level for a
 * case, gets the changed bytes from Mutator or an odd remote path from SpecialRemote, and hands
 * the case to CaseRunner. A content edit is written into the shared copy, so the kept bytes must
 * go back before the next case starts. LevelNumbers supplies the map that lets an edited level
 * file be the level started.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Inkblade.Engine.Content;
using Inkblade.Game.Core;

namespace Inkblade.Fuzz;

/// <summary>
/// A seeded pass of mutated starts: each case edits one shipped content file (in a copy of the content folder)
/// or the remote configuration, runs the game on it in process, and puts it back. Prints one line per case and
/// the counts; fails on an unhandled exception, a hang, a silent stuck level or a silent failure.
/// </summary>
public sealed class FuzzPass
{
    public int Seed { get; init; } = 1;
    public int Cases { get; init; } = 60;
    public float BudgetSeconds { get; init; } = 70f;
    public TimeSpan WallLimit { get; init; } = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Null sets no limit. The clock is read only before a case begins, so a case already running
    /// is never cut short by this.
    /// </summary>
    public TimeSpan? MaxTime { get; init; }
    public string ContentRoot { get; init; } = Inkblade.Engine.Hosting.HostOptions.DefaultContentRoot();
    public TextWriter Out { get; init; } = Console.Out;

    /// <summary>Run only this case (by number), printing every warning and error it logged.</summary>
    public int? Only { get; init; }

    public int Run()
    {
        ContentTypes.RegisterAssembly(typeof(GameManager).Assembly);
        var work = Path.Combine(Path.GetTempPath(), "inkblade-fuzz", "pass-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(work, "content");
        CopyDirectory(ContentRoot, content);
        // The ordinal sort makes a drawn index pick the same file whatever order the file system
        // lists them in. Forward slashes make the paths match the keys built by LevelNumbers.
        var targets = Directory.GetFiles(content, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal).ToList();
        var levelOf = LevelNumbers(content);
        // At least 1, so the level draw below still has a valid range when the map is empty.
        int catalogue = Math.Max(1, levelOf.Count);
        var remoteOriginal = File.ReadAllBytes(Path.Combine(content, "remote", "game_settings.json"));
        // Each outcome starts at zero, so the increments and the failure sum can index without a
        // missing key, and the summary also shows outcomes that did not occur.
        var counts = Enum.GetValues<Outcome>().ToDictionary(o => o, _ => 0);
        int named = 0, unnamed = 0, run = 0;
        var clock = Stopwatch.StartNew();
        Out.WriteLine($"fuzz: seed {Seed}, {Cases} cases over {targets.Count} content files and the remote configuration");

        for (int i = 0; i < Cases; i++)
        {
            if (MaxTime is { } max && clock.Elapsed > max)
            {
                Out.WriteLine($"fuzz: time is up after {run} cases");
                break;
            }
            // A generator per case, not per pass, lets one case be replayed without running those
            // before it: seed 1, case 3 always starts from 7922. The order of the draws below is
            // part of that contract; an added or moved draw changes what a seed produces.
            var rng = new Random(Seed * 7919 + i);
            bool remote = rng.NextDouble() < 0.2;
            string kind = Mutator.Kinds[rng.Next(Mutator.Kinds.Length)];
            string target = remote ? "remote/game_settings.json" : targets[rng.Next(targets.Count)];
            string file = Path.Combine(content, target.Replace('/', Path.DirectorySeparatorChar));
            byte[] original = remote ? remoteOriginal : File.ReadAllBytes(file);
            string? remotePath = null;
            string where;
            // A quarter of the remote cases, about 5% of all, skip the mutator; the kind drawn
            // above is then replaced in the report.
            if (remote && rng.NextDouble() < 0.25)
            {
                (remotePath, where) = SpecialRemote(work, i, rng);
                kind = "special-file";
            }
            else
            {
                (var bytes, where) = Mutator.Mutate(original, kind, rng);
                if (remote)
                {
                    remotePath = Path.Combine(work, $"remote-{i}.json");
                    File.WriteAllBytes(remotePath, bytes);
                }
                else File.WriteAllBytes(file, bytes);
            }
            // A file found in the level map starts its own level 80% of the time; the remaining
            // 20% splits evenly between level 1 and any level from 1 to the catalogue size. Other
            // files and remote cases use only that even split.
            int level = !remote && levelOf.TryGetValue(target, out int own) && rng.NextDouble() < 0.8 ? own
                : rng.NextDouble() < 0.5 ? 1 : rng.Next(1, catalogue + 1);
            var c = new FuzzCase(i, Seed * 7919 + i, target, remote, kind, where, level);
            // Skipping comes after the edit because the edit and level draws share one generator.
            // The number counts from 0 and must be below Cases to be reached.
            if (Only is int only && only != i)
            {
                if (!remote) File.WriteAllBytes(file, original);
                continue;
            }
            // The spellings of the edited file passed to the run: full path and content-relative
            // path for a content file, only the full path for a remote one. Both remote branches
            // above have set remotePath by now.
            var names = remote ? new[] { remotePath! } : new[] { file, target.Replace('/', Path.DirectorySeparatorChar) };

            var result = CaseRunner.Run(content, remotePath, c.Seed, level, BudgetSeconds, WallLimit, names, Only is not null ? Out : null);
            run++;
            counts[result.Outcome]++;
            if (result.Outcome == Outcome.ClearError) { if (result.NamesTheFile) named++; else unnamed++; }
            Out.WriteLine($"{c} -> {Describe(result)}");
            if (!remote) File.WriteAllBytes(file, original);
            if (result.Outcome == Outcome.Hang)
            {
                // The hung case still holds its thread; nothing after it would be a fair measure.
                Out.WriteLine("fuzz: stopping at the hang");
                break;
            }
        }

        Out.WriteLine($"fuzz: {run} cases in {clock.Elapsed.TotalSeconds:0} s: " + string.Join(", ", counts.Select(kv => $"{Label(kv.Key)} {kv.Value}")));
        Out.WriteLine($"fuzz: of the clear errors, {named} name the edited file, {unnamed} do not (a file the edit broke further on, or a default taken)");
        try { Directory.Delete(work, recursive: true); }
        catch (IOException) { }
        // Clear errors and cases stuck after a logged error are counted but do not fail the pass.
        bool failed = counts[Outcome.Unhandled] + counts[Outcome.Hang] + counts[Outcome.SilentStuck] + counts[Outcome.SilentExit] > 0;
        Out.WriteLine(failed ? "fuzz: FAILED" : "fuzz: passed");
        return failed ? 1 : 0;
    }

    private static string Describe(CaseResult r)
    {
        // Details of up to 220 characters stay whole; at 221 the first 217 are kept and three dots
        // bring it back to 220.
        var detail = r.Detail.Length > 220 ? r.Detail[..217] + "..." : r.Detail;
        return $"{Label(r.Outcome)}{(r.Outcome == Outcome.ClearError && !r.NamesTheFile ? " (file not named)" : "")}: {detail}";
    }

    public static string Label(Outcome o) => o switch
    {
        Outcome.Clean => "clean",
        Outcome.ClearError => "clear error",
        Outcome.Unhandled => "unhandled exception",
        Outcome.Hang => "hang",
        Outcome.SilentStuck => "silent stuck",
        Outcome.StuckAfterError => "stuck after an error",
        Outcome.SilentExit => "silent failure",
        _ => o.ToString(),
    };

    // A remote configuration that is not a plain small file: a pipe, a device, a folder, a missing file, a big one.
    private static (string Path, string Where) SpecialRemote(string work, int i, Random rng)
    {
        switch (rng.Next(5))
        {
            case 0:
            {
                var fifo = Path.Combine(work, $"remote-{i}.fifo");
                // Waiting for mkfifo to exit ensures the pipe exists before the game is given its
                // path. No writer is opened here, so an ordinary blocking open for reading would
                // wait.
                using var mk = Process.Start("mkfifo", fifo)!;
                mk.WaitForExit();
                return (fifo, "a named pipe");
            }
            // This device never reaches an end, so a reader without a size limit would not finish.
            case 1: return ("/dev/zero", "/dev/zero");
            case 2: return (work, "a folder");
            case 3: return (Path.Combine(work, $"missing-{i}.json"), "a missing file");
            default:
            {
                var big = Path.Combine(work, $"remote-{i}-big.json");
                // The padding alone is 3,145,728 characters, yet the text is valid JSON, so size
                // is the only unusual thing about it.
                File.WriteAllText(big, "{\"game_settings\": {\"rateUsLevel\": 5, \"pad\": \"" + new string('p', 3 * 1024 * 1024) + "\"}}");
                return (big, "a 3 MiB file");
            }
        }
    }

    // Level files by the catalogue number (from 1) that plays them, so an edited level is the one started.
    private static Dictionary<string, int> LevelNumbers(string content)
    {
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var db = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Resources", "LevelsDataBase.json")), documentOptions: options);
            var levels = db?["dataBase"]?["Levels"]?.AsArray();
            if (levels is null) return result;
            for (int i = 0; i < levels.Count; i++)
            {
                var description = levels[i]?.GetValue<string>();
                if (description is null) continue;
                var d = JsonNode.Parse(File.ReadAllText(Path.Combine(content, description + ".json")), documentOptions: options);
                // Numbers follow the position in the list, so a null entry still uses one up. A
                // third entry linking to Levels/Level01 gives "Levels/Level01.json" the number 3;
                // if two entries share a link, the later one wins.
                if (d?["levelLink"]?.GetValue<string>() is { } link) result[link + ".json"] = i + 1;
            }
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // Without the map every case starts at a drawn level.
        }
        // After a failure partway through, this holds the entries added up to that point.
        return result;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy without overwrite throws if the destination exists; the fresh GUID in the work
        // path keeps the destination new.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
