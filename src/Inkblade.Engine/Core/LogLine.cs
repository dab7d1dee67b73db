namespace Inkblade.Engine.Core;

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level == LogLevel.Message ? Text : $"[{Level}] {Text}";
}
