using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>An enumeration value, stored as its integer, read when created and written back on every change.</summary>
public sealed class EnumPrefsProperty<T> : ObservableValue<T> where T : struct, Enum
{
    private readonly string currentPrefsKey;

    public EnumPrefsProperty(string key, T defaultValue) : base(CustomPrefs.GetEnumValue(key, defaultValue)) =>
        currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(T value)
    {
        base.StoreValue(value);
        CustomPrefs.SetEnumValue(currentPrefsKey, value, false);
    }
}
