using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>A boolean (stored as 1 / 0) read from the store when created and written back on every change.</summary>
public sealed class BoolPrefsProperty : ObservableValue<bool>
{
    private readonly string currentPrefsKey;

    public BoolPrefsProperty(string key, bool defaultValue = CustomPrefs.DEFAULT_BOOL) : base(CustomPrefs.GetBool(key, defaultValue)) =>
        currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(bool value)
    {
        base.StoreValue(value);
        CustomPrefs.SetBool(currentPrefsKey, value, false);
    }
}
