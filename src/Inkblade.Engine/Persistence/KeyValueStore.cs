using System.Globalization;
using System.Text;
using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Persistence;

/// <summary>
/// Typed int / float / string values kept in one JSON file, <c>{"int": {}, "float": {}, "string": {}}</c>.
/// A key holds one value: setting it under one type drops it from the others.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest store read; a real one is a few hundred bytes.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private bool _dirty;
    private bool _keepUnreadable;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file is an empty store.</summary>
    public KeyValueStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The loop's store, read from its data folder on first use and saved when the game quits.</summary>
    public static KeyValueStore Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        var store = new KeyValueStore(Path.Combine(l.Application.DataPath, FileName));
        l.Application.Quitting += store.SaveIfChanged;
        return store;
    });

    /// <summary>The store of the loop running on this thread (the game's settings reach it so).</summary>
    public static KeyValueStore Current => Of(GameLoop.Current);

    public string FilePath { get; }

    /// <summary>Test seam: runs after the temporary file is complete and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Forget(key);
            _ints[key] = value;
            _dirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // JSON has no NaN or infinity; storing one would make the file unreadable next time.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"'{key}' must be a finite number");
        lock (_gate)
        {
            Forget(key);
            _floats[key] = value;
            _dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            Forget(key);
            _strings[key] = value;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (Forget(key)) _dirty = true;
        }
    }

    // A key holds one kind of value at a time; the caller holds the gate.
    private bool Forget(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _dirty = true;
        }
    }

    /// <summary>
    /// Writes the file: a complete temporary file, flushed to disk, then renamed over the old one, so a crash
    /// mid-save leaves either the old file or the new one. False (with a warning) when the disk refused.
    /// </summary>
    public bool Save()
    {
        byte[] bytes;
        lock (_gate)
        {
            bytes = Serialize();
            _dirty = false;
        }
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            if (_keepUnreadable && File.Exists(FilePath))
            {
                // The old file could not be read or kept at start; do not let this save destroy what it held.
                var aside = MoveAside("unreadable") ?? throw new IOException("the previous file could not be kept aside");
                Log.Warning($"kept the unreadable '{FilePath}' as '{aside}'");
            }
            _keepUnreadable = false;
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _dirty = true;
            Log.Warning($"could not save '{FilePath}': {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// Keeps a copy of the file as it is on disk ("prefs.json.corrupt-&lt;time&gt;") before the caller repairs a value
    /// that cannot be right; the path of the copy, or null (with a warning) when there is no file or no copy.
    /// </summary>
    public string? KeepCopyAside(string why)
    {
        if (!File.Exists(FilePath)) return null;
        var aside = AsideName(why);
        try
        {
            File.Copy(FilePath, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep a copy of '{FilePath}': {ex.Message}");
            return null;
        }
    }

    private void SaveIfChanged()
    {
        bool dirty;
        lock (_gate) dirty = _dirty;
        if (dirty) Save();
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = RegularFile.ReadAllText(FilePath, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: leave the file alone; a later save may still succeed.
            Log.Warning($"could not read '{FilePath}': {ex.Message}; starting with an empty store");
            _keepUnreadable = true;
            return;
        }
        try
        {
            Parse(text);
        }
        catch (FormatException ex)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = MoveAside("corrupt");
            if (aside is null) _keepUnreadable = true;
            Log.Warning($"'{FilePath}' is not a valid store ({ex.Message}); {(aside is null ? "could not keep it aside" : $"kept it as '{aside}'")} and started empty");
        }
    }

    private void Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new FormatException($"bad JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("$: expected an object");
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"$.{section.Name}: expected an object of values");
                switch (section.Name)
                {
                    case "int":
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                                throw new FormatException($"$.int.{p.Name}: expected a whole number");
                            _ints[p.Name] = i;
                        }
                        break;
                    case "float":
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetSingle(out var f) || !float.IsFinite(f))
                                throw new FormatException($"$.float.{p.Name}: expected a number");
                            _floats[p.Name] = f;
                        }
                        break;
                    case "string":
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.String)
                                throw new FormatException($"$.string.{p.Name}: expected a string");
                            _strings[p.Name] = p.Value.GetString()!;
                        }
                        break;
                    default:
                        throw new FormatException($"$.{section.Name}: expected only \"int\", \"float\" and \"string\"");
                }
            }
        }
    }

    private string AsideName(string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.{why}-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{FilePath}.{why}-{stamp}-{n}";
        return aside;
    }

    /// <summary>Renames the file aside (copying when renaming fails); null when neither worked.</summary>
    private string? MoveAside(string why)
    {
        var aside = AsideName(why);
        try
        {
            File.Move(FilePath, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(FilePath, aside);
                return aside;
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not keep '{FilePath}' aside: {ex.Message}; {ex2.Message}");
                return null;
            }
        }
    }
}
