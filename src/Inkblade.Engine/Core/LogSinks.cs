namespace Inkblade.Engine.Core;

/// <summary>Where one loop's log lines go: its host's console, file and capture sinks.</summary>
public sealed class LogSinks
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();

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

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            foreach (var s in _sinks) s.Write(line);
        }
    }
}
