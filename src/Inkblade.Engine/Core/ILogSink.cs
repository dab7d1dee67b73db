namespace Inkblade.Engine.Core;

/// <summary>Where log lines go: stderr, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogLine line);

    /// <summary>Lines below this level are dropped: when no sink takes a level, its lines are not even formatted.</summary>
    LogLevel MinimumLevel => LogLevel.Debug;
}
