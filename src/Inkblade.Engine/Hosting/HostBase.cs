using Inkblade.Engine.Audio;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// What every host shares: a fresh loop with process-wide state reset, the seed, the data folder, log sinks,
/// and stepping the frame loop.
/// </summary>
public abstract class HostBase : IDisposable
{
    private readonly List<IDisposable> _ownedSinks = new();
    private bool _disposed;

    protected HostBase(HostOptions options)
    {
        Options = options;
        Log.ClearSinks();
        Loop = GameLoop.StartNew();
        LogCapture = new LogCapture();
        Log.AddSink(LogCapture);
        GameRandom.Seed(options.Seed ?? Environment.TickCount);
        Screen.SetSize((int)options.ScreenSize.X, (int)options.ScreenSize.Y);
        Application.ContentPath = Path.GetFullPath(options.ContentRoot);
        Application.DataPath = options.ResolveDataDir();
        Application.Settings = new Dictionary<string, string>(options.Settings, StringComparer.Ordinal);
        if (options.LogToConsole)
        {
            var sink = new TextWriterLogSink(Console.Error);
            Log.AddSink(sink);
        }
        if (options.LogToFile)
        {
            try
            {
                var file = TextWriterLogSink.ForFile(Path.Combine(Application.DataPath, "inkblade.log"));
                _ownedSinks.Add(file);
                Log.AddSink(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot write the log file in '{Application.DataPath}': {ex.Message}");
            }
        }
        Audio = new AudioService(Loop);
        Loop.AddSystem(Audio);
        if (!string.IsNullOrEmpty(options.AudioCapturePath)) Audio.StartCapture(options.AudioCapturePath);
    }

    public HostOptions Options { get; }
    public GameLoop Loop { get; }
    public LogCapture LogCapture { get; }

    /// <summary>The run's sound; silent until a device or a capture is given.</summary>
    public AudioService Audio { get; }
    public Scene Scene => Loop.Scene;
    public Time.GameTime Time => Loop.Time;

    /// <summary>Runs one frame of the loop.</summary>
    public virtual void Tick(float realDeltaSeconds) => Loop.Tick(realDeltaSeconds);

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.RaiseQuitting();
        Audio.Dispose();
        Loop.RemoveSystem(Audio);
        foreach (var s in _ownedSinks)
        {
            if (s is ILogSink sink) Log.RemoveSink(sink);
            s.Dispose();
        }
        Log.RemoveSink(LogCapture);
        GC.SuppressFinalize(this);
    }
}
