namespace Inkblade.Engine.Core;

/// <summary>Writes lines to a text writer (stderr, a log file).</summary>
public sealed class TextWriterLogSink : ILogSink, IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _owns;

    public TextWriterLogSink(TextWriter writer, bool ownsWriter = false)
    {
        _writer = writer;
        _owns = ownsWriter;
    }

    /// <summary>Appends to a file, creating its folder.</summary>
    public static TextWriterLogSink ForFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        return new TextWriterLogSink(w, ownsWriter: true);
    }

    public LogLevel MinimumLevel { get; init; } = LogLevel.Message;

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        _writer.WriteLine(line.ToString());
    }

    public void Dispose()
    {
        if (_owns) _writer.Dispose();
    }
}
