namespace Inkblade.Engine.Core;

/// <summary>Keeps the lines in memory, for tests and the headless host; the oldest go past <see cref="Capacity"/>.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();

    /// <summary>Lines kept at most, so a long run does not grow without end.</summary>
    public int Capacity { get; init; } = 20_000;

    /// <summary>Lines below this level are not kept.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        lock (_gate)
        {
            // Dropping a quarter at a time keeps the copying rare.
            if (_lines.Count >= Capacity) _lines.RemoveRange(0, Math.Max(1, Capacity / 4));
            _lines.Add(line);
        }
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
