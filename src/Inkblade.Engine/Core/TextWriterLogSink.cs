/*
 * Drops log lines below a minimum level and passes the text of the others to a writer supplied by
 * the caller.
 */
namespace Inkblade.Engine.Core;

/// <summary>Writes lines to a text writer (stderr, a test's writer).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _owns;
    private readonly string _name;

    public TextWriterLogSink(TextWriter writer, bool ownsWriter = false, string name = "the console")
    {
        _writer = writer;
        _owns = ownsWriter;
        _name = name;
    }

    public LogLevel MinimumLevel { get; init; } = LogLevel.Message;

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        _writer.WriteLine(line.ToString());
    }

    public override string ToString() => _name;

    public void Dispose()
    {
        // With ownsWriter left false the writer stays open, so the caller can go on using it and
        // must dispose it.
        if (_owns) _writer.Dispose();
    }
}
