using System.Text.Json;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Publisher;

/// <summary>
/// The remote game configuration, read from a JSON file: an object whose "game_settings" member holds the game's
/// tuning record, bound by the content loader's rules (members the record lacks are skipped: the file may carry
/// keys for other versions). Anything wrong with the file is reported with its path and the defaults are used.
/// </summary>
public static class RemoteConfigFile
{
    public const string GameSettingsMember = "game_settings";

    /// <summary>The largest configuration read; the shipped one is under a kilobyte.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>The host's file when given, else content/remote/game_settings.json.</summary>
    public static string ResolvePath(string? given, string contentRoot, out bool explicitlyGiven)
    {
        explicitlyGiven = !string.IsNullOrWhiteSpace(given);
        if (explicitlyGiven) return Path.GetFullPath(given!);
        return Path.Combine(contentRoot, "remote", "game_settings.json");
    }

    /// <summary>Reads the "game_settings" object; null (with a logged reason) when there is none to use.</summary>
    public static JsonElement? ReadGameSettings(string path, bool required)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                if (required) Log.Warning($"remote configuration '{path}' does not exist; using the default game settings");
                else Log.Message($"no remote configuration at '{path}'; using the default game settings");
                return null;
            }
            text = RegularFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote configuration '{path}' cannot be read ({ex.Message}); using the default game settings");
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"remote configuration '{path}' is malformed: expected a JSON object at the top, found {Describe(doc.RootElement.ValueKind)}; using the default game settings");
                return null;
            }
            if (!doc.RootElement.TryGetProperty(GameSettingsMember, out var settings) || settings.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"remote configuration '{path}' is malformed: expected an object \"{GameSettingsMember}\"; using the default game settings");
                return null;
            }
            return settings.Clone();
        }
        catch (JsonException ex)
        {
            Log.Warning($"remote configuration '{path}' is malformed: {Describe(ex)}; using the default game settings");
            return null;
        }
    }

    /// <summary>Binds the settings object to T by field name; a value of the wrong kind gives the defaults.</summary>
    public static T Bind<T>(JsonElement? settings, string path) where T : class, new()
    {
        if (settings is null) return new T();
        try
        {
            return Content.ContentLoader.Read<T>(settings.Value, path, ignoreUnknownMembers: true, "$." + GameSettingsMember);
        }
        catch (Content.ContentException ex)
        {
            Log.Warning($"remote configuration '{path}' is malformed: {ex.JsonPath}: {ex.Problem}; using the default game settings");
            return new T();
        }
    }

    private static string Describe(JsonException ex, string prefix = "")
    {
        string at = ex.Path is { Length: > 0 } p ? $" at {prefix}{(prefix.Length > 0 ? p.TrimStart('$') : p)}" : "";
        string line = ex.LineNumber is long l ? $" (line {l + 1})" : "";
        string what = ex.Message;
        int cut = what.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) what = what[..cut];
        return $"{what.TrimEnd('.')}{at}{line}";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
