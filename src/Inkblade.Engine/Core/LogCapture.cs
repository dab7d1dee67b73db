namespace Inkblade.Engine.Core;

/// <summary>Keeps every line in memory, for tests and the headless host.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(in LogLine line)
    {
        lock (_gate) _lines.Add(line);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            foreach (var l in _lines)
                if ((level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (_gate)
            foreach (var l in _lines) if (l.Level == level) n++;
        return n;
    }

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }
}
