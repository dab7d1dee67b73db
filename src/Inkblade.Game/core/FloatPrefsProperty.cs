using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>A float read from the store when created and written back on every change.</summary>
public sealed class FloatPrefsProperty : ObservableValue<float>
{
    private readonly string currentPrefsKey;

    public FloatPrefsProperty(string key, float defaultValue = CustomPrefs.DEFAULT_FLOAT_VALUE) : base(CustomPrefs.GetFloat(key, defaultValue)) =>
        currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(float value)
    {
        base.StoreValue(value);
        CustomPrefs.SetFloat(currentPrefsKey, value, false);
    }
}
