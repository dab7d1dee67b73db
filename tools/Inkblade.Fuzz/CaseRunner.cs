/*
 * Plays one case of game content in process and sorts what happened into an `Outcome`. `Run`
 * starts a thread and waits for it up to the wall-clock limit; on that thread `RunInside` builds a
 * headless host, installs the recorder and the built-in player, loads the start scene and ticks
 * frame by frame. `ProgressWatch` is asked after each tick whether anything changed, which is how
 * a stuck game is told from a slow one. After the loop the verdict is drawn from an escaped
 * exception, the captured log, the stuck flag and the exit code, in that order.
 */
using System.Text.RegularExpressions;
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Fuzz;

/// <summary>
/// Runs one start of the game in process on a headless host, as the executable starts it, with the built-in
/// player: until a level is won, the game stops, nothing has moved on for <see cref="StuckSeconds"/> of game
/// time, or the game-time budget is spent. A wall-clock limit catches a hang.
/// </summary>
public static partial class CaseRunner
{
    /// <summary>
    /// At 60 frames a second this is 1500 frames without any change.
    /// </summary>
    public const float StuckSeconds = 25f;

    // Exceptions that are the loader's or the file system's words about bad input, not faults of the code.
    private static readonly HashSet<string> InputExceptions = ["ContentException", "IOException", "FileNotFoundException",
        "DirectoryNotFoundException", "UnauthorizedAccessException", "JsonException", "InvalidDataException"];

    /// <summary>
    /// Finds an exception's type name followed by a colon and a space in a log line.
    /// `System.IO.IOException: disk full` yields `IOException`, without the namespace, which is the
    /// form `InputExceptions` holds.
    /// </summary>
    [GeneratedRegex(@"\b(\w*Exception)\b: ")]
    private static partial Regex LoggedException();

    public static CaseResult Run(string contentRoot, string? remotePath, int seed, int startLevel, float budgetSeconds,
        TimeSpan wallLimit, IReadOnlyList<string> fileNames, TextWriter? details = null)
    {
        CaseResult? result = null;
        // The large stack leaves room for deep recursion on odd input, since .NET cannot catch a
        // stack overflow and it would end the whole process, not just this case.
        var thread = new Thread(() => result = RunInside(contentRoot, remotePath, seed, startLevel, budgetSeconds, fileNames, details), 64 * 1024 * 1024)
        {
            IsBackground = true,
            Name = "fuzz case",
        };
        thread.Start();
        // `Join` only stops waiting; the case's thread goes on, but as a background thread it
        // cannot keep the process from ending. `result` is read only after a successful `Join`,
        // when the thread has finished writing it.
        if (!thread.Join(wallLimit)) return new CaseResult(Outcome.Hang, $"still running after {wallLimit.TotalSeconds:0} s", false, 0, 0);
        return result ?? new CaseResult(Outcome.Unhandled, "the case thread ended without a result", false, 0, 0);
    }

    private static CaseResult RunInside(string contentRoot, string? remotePath, int seed, int startLevel, float budgetSeconds,
        IReadOnlyList<string> fileNames, TextWriter? details)
    {
        // A new folder for each case keeps saved progress from one out of the next.
        var data = Path.Combine(Path.GetTempPath(), "inkblade-fuzz", "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Declared outside the `try` so that the log, the exit code and the closing below can
        // still be reached after an exception. It stays null if the constructor itself throws.
        HeadlessHost? host = null;
        string? escaped = null;
        int won = 0;
        long frames = 0;
        bool stuck = false;
        try
        {
            host = new HeadlessHost(new HostOptions
            {
                ContentRoot = contentRoot,
                DataDir = data,
                Seed = seed,
                TemplateRoots = GameContent.TemplateRoots,
                RemoteConfigPath = remotePath,
                CapturedLogLines = 4000,
            });
            GameStartOptions.Give(host.Loop, new GameStartOptions { StartLevel = startLevel });
            var recorder = PlayRecorder.Install();
            Autoplayer.Install(seed);
            var boot = SceneManager.LoadStartScene();
            // The logged error matters to the verdict: exit code 1 with nothing logged would count
            // as `SilentExit`.
            boot.Completed += done =>
            {
                // As the executable does: without its start scene the game stops with one line.
                if (done.Error is not null)
                {
                    Log.Error($"the start scene \"{done.SceneName}\" could not be loaded: {done.Error}");
                    host.Application.Quit(1);
                }
            };
            var progress = new ProgressWatch();
            // Seconds become frames at 60 a second: a budget of 120 s is 7200 frames. This is game
            // time, apart from the wall-clock limit in `Run`.
            int maxFrames = (int)(budgetSeconds * 60), stuckFrames = (int)(StuckSeconds * 60);
            for (; frames < maxFrames && !host.Application.IsQuitRequested; frames++)
            {
                host.Tick(HeadlessHost.DefaultFrame);
                if (progress.Moved(boot, recorder)) progress.LastFrame = frames;
                // The run goes on past the first win and stops at the second, so the step from one
                // level to the next is played too.
                if (recorder.LevelsWon >= 2) break;
                if (frames - progress.LastFrame > stuckFrames)
                {
                    stuck = true;
                    break;
                }
            }
            won = recorder.LevelsWon;
            if (details is not null)
            {
                var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
                details.WriteLine($"  frames {frames}, boot done {boot.IsDone}, level {level?.Node.Name ?? "none"} in {level?.CurrentState.Value}, hero {level?.Character?.CurrentState.Value}, screens {string.Join(",", host.Scene.Roots.Select(r => r.Name))}");
            }
        }
        catch (ContentException ex)
        {
            // The boot file itself: the executable stops with this one line and code 1.
            return new CaseResult(Outcome.ClearError, ex.Message, Names(ex.Message, fileNames), 0, frames);
        }
        catch (Exception ex)
        {
            // Kept rather than returned, so that the host is still closed and the data folder
            // removed before the verdict.
            escaped = $"{ex.GetType().Name}: {ex.Message} at {FirstFrame(ex)}";
            details?.WriteLine(ex.ToString());
        }

        var lines = host?.Log.Lines ?? [];
        if (details is not null)
            foreach (var l in lines.Where(l => l.Level >= LogLevel.Warning)) details.WriteLine("  " + l);
        bool quit = host?.Application.IsQuitRequested ?? false;
        int exitCode = host?.Application.ExitCode ?? 0;
        try
        {
            host?.Dispose();
        }
        catch (Exception ex)
        {
            // An exception from the run itself comes first; one from closing is reported only if
            // there was none before.
            escaped ??= $"while closing: {ex.GetType().Name}: {ex.Message} at {FirstFrame(ex)}";
        }
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }

        // The order of these checks decides which outcome wins: a fault of the code outranks being
        // stuck, and being stuck outranks an ordinary logged problem.
        if (escaped is not null) return new CaseResult(Outcome.Unhandled, escaped, false, won, frames);
        var problems = lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        foreach (var line in problems)
        {
            // A logged `NullReferenceException: ...` makes the case `Unhandled`, while
            // `JsonException: ...` passes as a complaint about the input. Only the first exception
            // named in a line is looked at.
            var m = LoggedException().Match(line.Text);
            if (m.Success && !InputExceptions.Contains(m.Groups[1].Value)) return new CaseResult(Outcome.Unhandled, line.Text, false, won, frames);
        }
        string first = problems.Count > 0 ? problems[0].Text : "";
        // The detail shows only the first problem, but a file name in any of the problem lines
        // counts.
        bool named = problems.Any(p => Names(p.Text, fileNames));
        if (stuck) return new CaseResult(problems.Count > 0 ? Outcome.StuckAfterError : Outcome.SilentStuck,
            problems.Count > 0 ? first : $"nothing moved on for {StuckSeconds} s of game time", named, won, frames);
        if (quit && exitCode != 0 && problems.Count == 0) return new CaseResult(Outcome.SilentExit, $"exit code {exitCode}", false, won, frames);
        // Spending the budget without a win is still `Clean` as long as nothing was logged at
        // warning level or above.
        return problems.Count == 0
            ? new CaseResult(Outcome.Clean, won > 0 ? "won a level" : "played", false, won, frames)
            : new CaseResult(Outcome.ClearError, first, named, won, frames);
    }

    /// <summary>
    /// The match is case-sensitive and may fall anywhere in the text.
    /// </summary>
    private static bool Names(string text, IReadOnlyList<string> fileNames)
    {
        foreach (var f in fileNames)
            if (text.Contains(f, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The topmost line of the stack trace, where the exception was thrown; empty if there is no
    /// trace.
    /// </summary>
    private static string FirstFrame(Exception ex)
    {
        var trace = ex.StackTrace ?? "";
        int end = trace.IndexOf('\n');
        return (end < 0 ? trace : trace[..end]).Trim();
    }

    /// <summary>Anything in the flow that moved since the last frame: loading, a new level, a state, a kill, an attempt.</summary>
    private sealed class ProgressWatch
    {
        /// <summary>
        /// The starting values of -1 lie outside what is measured, so the first call reports
        /// movement and sets the baseline.
        /// </summary>
        private float _load = -1;
        private BaseLevel? _level;
        private BaseLevel.State _state;
        private long _kills = -1;
        private int _attempts = -1;
        private int _heroState = -1;

        /// <summary>
        /// Set by the loop in `RunInside`, not by `Moved`.
        /// </summary>
        public long LastFrame;

        public bool Moved(SceneLoadOperation boot, PlayRecorder recorder)
        {
            // Every value is compared and stored on each call. Returning at the first change would
            // leave the others stale, and they would pass for new movement a frame later.
            bool moved = false;
            // Fixed at 2 once the boot is done, so later changes of the loading screen's progress
            // no longer count.
            float load = boot.IsDone ? 2f : boot.Progress + LoadingScreen.LoadProgress;
            if (load != _load) { _load = load; moved = true; }
            var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
            if (!ReferenceEquals(level, _level)) { _level = level; moved = true; }
            // A won level's card waiting for its button is the game waiting on the player, not stuck.
            if (level is not null && level.IsAlive() && level.CurrentState.Value == BaseLevel.State.Finish
                && GUIManager.InstanceIfExist?.ScreenManager?.ActualScreen is { } card && card.IsAlive()
                && card.GetType().Name.StartsWith("ResultScreen", StringComparison.Ordinal))
                moved = true;
            if (level is not null && level.IsAlive())
            {
                if (level.CurrentState.Value != _state) { _state = level.CurrentState.Value; moved = true; }
                // -2 stands for no living hero, apart from the starting -1, so losing the hero
                // counts as one movement.
                int hero = level.Character is { } c && c.IsAlive() ? (int)c.CurrentState.Value : -2;
                if (hero != _heroState) { _heroState = hero; moved = true; }
            }
            if (SimpleUnit.Kills != _kills) { _kills = SimpleUnit.Kills; moved = true; }
            if (recorder.Attempts != _attempts) { _attempts = recorder.Attempts; moved = true; }
            return moved;
        }
    }
}
