using System.Diagnostics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Editor;

/// <summary>
/// Whether the built-in player can win a level: a headless game of its own on a worker thread (hosts own their
/// state, so it runs beside the editor's), booted with the level, played until it is won, the attempts run out,
/// the play time or the wall clock is up, or it is cancelled. The editor reads <see cref="Report"/> each frame.
/// </summary>
public sealed class AutoplayCheck : IDisposable
{
    private readonly UserLevel _level;
    private readonly string _contentRoot;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _done = new(false);
    private volatile bool _cancel;
    private CheckReport _report = CheckReport.Starting;

    private AutoplayCheck(UserLevel level, string contentRoot)
    {
        _level = level;
        _contentRoot = contentRoot;
        _thread = new Thread(Run) { IsBackground = true, Name = "level check" };
    }

    /// <summary>Attempts before the level counts as lost.</summary>
    public int MaxAttempts { get; init; } = 8;

    /// <summary>Game time the player may take, seconds.</summary>
    public float MaxPlaySeconds { get; init; } = 300f;

    /// <summary>Real time the check may take on a busy machine.</summary>
    public TimeSpan WallLimit { get; init; } = TimeSpan.FromMinutes(3);

    public int Seed { get; init; } = 1;

    /// <summary>The latest word from the worker.</summary>
    public CheckReport Report => Volatile.Read(ref _report);

    public static AutoplayCheck Start(UserLevel level, string contentRoot, int maxAttempts = 8, float maxPlaySeconds = 300f)
    {
        var check = new AutoplayCheck(level, contentRoot) { MaxAttempts = maxAttempts, MaxPlaySeconds = maxPlaySeconds };
        check._thread.Start();
        return check;
    }

    /// <summary>Asks the worker to stop; it reports Cancelled within a frame of its game.</summary>
    public void Cancel() => _cancel = true;

    /// <summary>Waits for the end (tests, shutting down); false when the time ran out first.</summary>
    public bool Wait(TimeSpan timeout) => _done.Wait(timeout);

    public void Dispose()
    {
        Cancel();
        // The worker lets its host go within a frame; it is a background thread either way.
        _done.Wait(TimeSpan.FromSeconds(5));
    }

    private void Publish(CheckReport report) => Volatile.Write(ref _report, report);

    private void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "inkblade-check", Guid.NewGuid().ToString("N"));
        try
        {
            Publish(Play(data));
        }
        catch (Exception ex)
        {
            Publish(new CheckReport(CheckOutcome.Failed, Report.Attempts, Report.Deaths, Report.PlaySeconds, ex.Message));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            _done.Set();
        }
    }

    private CheckReport Play(string data)
    {
        Directory.CreateDirectory(data);
        // The check's own store and logs live in a scratch folder: the player's progress is not touched.
        var options = new HostOptions { ContentRoot = _contentRoot, DataDir = data, Seed = Seed, TemplateRoots = GameContent.TemplateRoots, CapturedLogLines = 500 };
        using var host = new HeadlessHost(options);
        ContentTypes.RegisterAssembly(typeof(GameManager).Assembly);
        GameStartOptions.Give(host.Loop, new GameStartOptions { UserLevel = _level });
        var recorder = PlayRecorder.Install();
        Autoplayer.Install(Seed);
        host.Boot();
        var clock = Stopwatch.StartNew();
        int frame = 0;
        while (true)
        {
            double played = host.Time.UnscaledTimeAsDouble;
            int attempts = recorder.Attempts;
            if (_cancel) return new(CheckOutcome.Cancelled, attempts, recorder.Deaths, played);
            if (recorder.LevelsWon > 0) return new(CheckOutcome.Won, attempts, recorder.Deaths, played);
            if (attempts > MaxAttempts) return new(CheckOutcome.Lost, MaxAttempts, recorder.Deaths, played);
            if (played > MaxPlaySeconds || clock.Elapsed > WallLimit) return new(CheckOutcome.TimedOut, attempts, recorder.Deaths, played);
            if (attempts == 0 && played > 10 && FirstError(host) is { } error) return new(CheckOutcome.Failed, 0, 0, played, error);
            host.Step();
            if (++frame % 30 == 0) Publish(new(CheckOutcome.Running, attempts, recorder.Deaths, played));
        }
    }

    private static string? FirstError(HeadlessHost host)
    {
        foreach (var line in host.Log.Lines)
            if (line.Level == LogLevel.Error) return line.Text;
        return "the level was not built";
    }
}
