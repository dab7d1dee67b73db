using System.Diagnostics;
using Inkblade.Engine.Audio;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// What every host shares: its own loop (made current on the host's thread), the seed, the content and data
/// folders, log sinks, and the one frame loop both hosts run: poll, tick, draw, report the frame's times.
/// </summary>
public abstract class HostBase : IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "inkblade.log";

    private readonly List<IDisposable> _ownedSinks = new();
    private IDisposable? _signals;
    private bool _disposed;

    protected HostBase(HostOptions options)
    {
        Options = options;
        Loop = new GameLoop(options.Seed ?? Environment.TickCount).MakeCurrent();
        LogCapture = new LogCapture { Capacity = Math.Max(1, options.CapturedLogLines), MinimumLevel = options.CapturedLogLevel };
        Loop.LogSinks.Add(LogCapture);
        Loop.Screen.SetSize((int)options.ScreenSize.X, (int)options.ScreenSize.Y);
        var app = Loop.Application;
        app.ContentPath = Path.GetFullPath(options.ContentRoot);
        app.DataPath = options.ResolveDataDir(out var dataNote);
        ContentLoader.Of(Loop).TemplateRoots = options.TemplateRoots;
        PublisherService.Of(Loop).RemoteConfigOverride = options.RemoteConfigPath;
        var shown = options.Verbose ? LogLevel.Debug : LogLevel.Message;
        if (options.LogToConsole) Loop.LogSinks.Add(new TextWriterLogSink(Console.Error) { MinimumLevel = shown });
        if (options.LogToFile)
        {
            try
            {
                var file = new LogFileSink(Path.Combine(app.DataPath, LogFileName), options.LogFileMaxBytes) { MinimumLevel = shown };
                _ownedSinks.Add(file);
                Loop.LogSinks.Add(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot write the log file in '{app.DataPath}': {ex.Message}; logging to the console only");
            }
        }
        if (!string.IsNullOrEmpty(options.RunHeader)) Log.Message(options.RunHeader);
        if (dataNote is not null) Log.Warning(dataNote);
        Audio = AudioService.Of(Loop);
        if (!string.IsNullOrEmpty(options.AudioCapturePath)) Audio.StartCapture(options.AudioCapturePath);
    }

    public HostOptions Options { get; }
    public GameLoop Loop { get; }
    public LogCapture LogCapture { get; }

    /// <summary>The run's sound; silent until a device or a capture is given.</summary>
    public AudioService Audio { get; }
    public Scene Scene => Loop.Scene;
    public GameTime Time => Loop.Time;
    public Application Application => Loop.Application;

    /// <summary>Stop after this many frames (null runs until quit).</summary>
    public long? MaxFrames { get; set; }

    /// <summary>Frames run by <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Called after each frame of <see cref="Run"/> with the milliseconds of the tick and of drawing.</summary>
    public Action<double, double>? FrameTimed { get; set; }

    /// <summary>Runs one frame of the loop.</summary>
    public virtual void Tick(float realDeltaSeconds) => Loop.Tick(realDeltaSeconds);

    /// <summary>
    /// Runs frames until the game quits (SIGINT and SIGTERM count), the window closes, or <see cref="MaxFrames"/>
    /// is reached; returns the exit code.
    /// </summary>
    public int Run()
    {
        var app = Loop.Application;
        // Held until the quit-time save in Dispose is done: a signal then must not kill the process mid-save.
        _signals ??= PosixSignals.OnQuitSignal(app.Quit);
        var clock = Stopwatch.StartNew();
        while (!app.IsQuitRequested && (MaxFrames is not long max || FramesRun < max))
        {
            if (!BeginFrame())
            {
                app.Quit(0);
                break;
            }
            double frameStart = clock.Elapsed.TotalSeconds;
            float dt = NextDelta(frameStart);
            long t0 = Stopwatch.GetTimestamp();
            Tick(dt);
            AfterTick();
            double simMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            FramesRun++;
            bool last = app.IsQuitRequested || (MaxFrames is long m && FramesRun >= m);
            double drawMs = DrawFrame(FramesRun, last);
            FrameTimed?.Invoke(simMs, drawMs);
            if (last) break;
            Pace(clock, frameStart);
        }
        EndRun();
        return app.ExitCode;
    }

    /// <summary>Before a frame of <see cref="Run"/>: false when the host cannot go on (the window was closed).</summary>
    protected virtual bool BeginFrame() => true;

    /// <summary>Right after the tick of a frame of <see cref="Run"/> (the window reads its own keys).</summary>
    protected virtual void AfterTick() { }

    /// <summary>The real time the coming frame stands for.</summary>
    protected abstract float NextDelta(double now);

    /// <summary>Draws the frame just ticked; the milliseconds it took (0 without a window).</summary>
    protected virtual double DrawFrame(long frame, bool last) => 0;

    /// <summary>Waits out the rest of the frame (windowed hosts keep the target frame rate).</summary>
    protected virtual void Pace(Stopwatch clock, double frameStart) { }

    protected virtual void EndRun() { }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Loop.Application.RaiseQuitting();
        Audio.Dispose();
        Loop.RemoveSystem(Audio);
        foreach (var s in _ownedSinks)
        {
            if (s is ILogSink sink) Loop.LogSinks.Remove(sink);
            s.DisposeQuietly();
        }
        Loop.LogSinks.Remove(LogCapture);
        Loop.Dispose();
        _signals?.Dispose();
        _signals = null;
        GC.SuppressFinalize(this);
    }
}
