namespace Inkblade.Engine.Core;

/// <summary>Where log lines go: stderr, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogLine line);
}
