using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>A string read from the store when created and written back on every change.</summary>
public sealed class StringPrefsProperty : ObservableValue<string>
{
    private readonly string currentPrefsKey;

    public StringPrefsProperty(string key, string defaultValue = CustomPrefs.DefaultStringValue) : base(CustomPrefs.GetString(key, defaultValue)) =>
        currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(string value)
    {
        base.StoreValue(value);
        CustomPrefs.SetString(currentPrefsKey, value, false);
    }
}
