using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>An integer read from the store when created and written back on every change.</summary>
public sealed class IntPrefsProperty : ObservableValue<int>
{
    private readonly string currentPrefsKey;

    public IntPrefsProperty(string key, int defaultValue = CustomPrefs.DEFAULT_INT_VALUE) : base(CustomPrefs.GetInt(key, defaultValue)) =>
        currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(int value)
    {
        base.StoreValue(value);
        CustomPrefs.SetInt(currentPrefsKey, value, false);
    }
}
