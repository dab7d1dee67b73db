using System.Text.Json;
using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;
using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>A record kept as the JSON form of its public fields; an empty or unreadable stored text gives the default.</summary>
public sealed class JsonSerializePrefsProperty<T> : ObservableValue<T>
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
    private readonly string currentPrefsKey;

    public JsonSerializePrefsProperty(string key, T defaultValue) : base(Read(key, defaultValue)) => currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(T value)
    {
        base.StoreValue(value);
        CustomPrefs.SetString(currentPrefsKey, JsonSerializer.Serialize(value, Options), false);
    }

    private static T Read(string key, T defaultValue)
    {
        string text = CustomPrefs.GetString(key);
        if (text.Length == 0) return defaultValue;
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(text, Options);
            return parsed is null ? defaultValue : parsed;
        }
        catch (JsonException ex)
        {
            // Keep the stored text untouched until the value is next changed, so nothing is lost by reading.
            Log.Warning($"'{KeyValueStore.Current.FilePath}': the value of \"{key}\" is not a valid {typeof(T).Name} ({ex.Message}); using the default");
            return defaultValue;
        }
    }
}
