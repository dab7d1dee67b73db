using System.Globalization;
using System.Text;

namespace Inkblade.Engine.Core;

/// <summary>
/// The log file: every line with its time, appended; past <see cref="MaxBytes"/> the file becomes
/// "<c>name.1</c>" (replacing the older one) and a new file starts, so at most two files are kept.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private StreamWriter? _writer;
    private long _written;

    /// <summary>Opens (or creates) the file; throws <see cref="IOException"/> when it cannot be written or is not a plain file.</summary>
    public LogFileSink(string path, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // Appending to a pipe would wait for a reader; a device is no place for a log.
        if (!RegularFile.IsRegularOrMissing(FilePath)) throw new IOException($"'{FilePath}' is not a regular file");
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= MaxBytes) KeepAsOld();
        Open();
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public LogLevel MinimumLevel { get; init; } = LogLevel.Message;

    /// <summary>The older file kept beside the log.</summary>
    public string OldFilePath => FilePath + ".1";

    public void Write(in LogLine line)
    {
        if (line.Level < MinimumLevel) return;
        var text = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss.fffzzz", CultureInfo.InvariantCulture) + " " + line.ToString();
        long bytes = Encoding.UTF8.GetByteCount(text) + 1;
        if (_written > 0 && _written + bytes > MaxBytes)
        {
            Close();
            KeepAsOld();
            Open();
        }
        (_writer ?? throw new ObjectDisposedException(FilePath)).WriteLine(text);
        _written += bytes;
    }

    private void Open()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _written = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void KeepAsOld() => File.Move(FilePath, OldFilePath, overwrite: true);

    private void Close()
    {
        var w = _writer;
        _writer = null;
        w?.DisposeQuietly();
    }

    public override string ToString() => $"the log file '{FilePath}'";

    public void Dispose() => Close();
}
