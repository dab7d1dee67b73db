using System.Runtime.CompilerServices;

namespace Inkblade.Engine.Core;

/// <summary>
/// Builds a debug line from an interpolated string only when some sink of this thread's loop keeps debug lines,
/// so chatter in the middle of play (a tween event, a gem's flight) formats nothing in a normal run.
/// </summary>
[InterpolatedStringHandler]
public ref struct DebugLineHandler
{
    private DefaultInterpolatedStringHandler _inner;

    public DebugLineHandler(int literalLength, int formattedCount, out bool wanted)
    {
        wanted = Log.Wants(LogLevel.Debug);
        IsWanted = wanted;
        _inner = wanted ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool IsWanted { get; }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);

    /// <summary>The line, and the builder's buffer handed back.</summary>
    public string ToStringAndClear() => IsWanted ? _inner.ToStringAndClear() : "";
}
