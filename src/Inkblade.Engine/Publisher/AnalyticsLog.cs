using System.Text;
using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Publisher;

/// <summary>Analytics events appended as one JSON object per line to analytics.jsonl in the data folder.</summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private bool _failureReported;

    public AnalyticsLog(string dataPath) => _path = Path.Combine(dataPath, FileName);

    public string FilePath => _path;

    /// <summary>Appends one event; the values are numbers or strings, named in pairs.</summary>
    public void Append(string eventName, ReadOnlySpan<(string Name, object Value)> values)
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            foreach (var (name, value) in values)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(name, i); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    default: w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once.
            if (_failureReported) return;
            _failureReported = true;
            Log.Warning($"cannot write analytics to '{_path}': {ex.Message}");
        }
    }

    /// <summary>Every line written so far, for tools and tests.</summary>
    public IReadOnlyList<string> ReadAll() =>
        File.Exists(_path) ? File.ReadAllLines(_path, Encoding.UTF8) : Array.Empty<string>();
}
