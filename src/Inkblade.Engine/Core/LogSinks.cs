namespace Inkblade.Engine.Core;

/// <summary>
/// Where one loop's log lines go: its host's console, file and capture sinks. A sink that throws (a full disk,
/// a closed stderr) is dropped, and the others are told once; the log never stops the game.
/// </summary>
public sealed class LogSinks
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private List<(ILogSink Sink, Exception Error)>? _failed;

    public void Add(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Remove(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void Clear()
    {
        lock (_gate) _sinks.Clear();
    }

    public int Count
    {
        get { lock (_gate) return _sinks.Count; }
    }

    /// <summary>Whether any sink keeps lines of <paramref name="level"/>.</summary>
    public bool Wants(LogLevel level)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
                if (level >= _sinks[i].MinimumLevel) return true;
        }
        return false;
    }

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            for (int i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(line);
                }
                catch (Exception ex)
                {
                    (_failed ??= new()).Add((_sinks[i], ex));
                }
            }
            if (_failed is null || _failed.Count == 0) return;
            foreach (var (sink, _) in _failed) _sinks.Remove(sink);
            foreach (var (sink, error) in _failed)
            {
                var notice = new LogLine(LogLevel.Warning, LogLine.Clean($"log: stopped writing to {sink}: {error.GetType().Name}: {error.Message}; the game goes on"));
                for (int i = _sinks.Count - 1; i >= 0; i--)
                {
                    try
                    {
                        _sinks[i].Write(notice);
                    }
                    catch (Exception)
                    {
                        // It fails too: it goes with the next line that fails on it.
                    }
                }
                (sink as IDisposable)?.DisposeQuietly();
            }
            _failed.Clear();
        }
    }
}
