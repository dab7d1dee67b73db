using Inkblade.Engine.Reactive;

namespace Inkblade.Game.Core;

/// <summary>A date-time, kind included, read from the store when created and written back on every change.</summary>
public sealed class DateTimePrefsProperty : ObservableValue<DateTime>
{
    private readonly string currentPrefsKey;

    public DateTimePrefsProperty(string key, DateTime defaultValue) : base(CustomPrefs.GetDate(key, defaultValue)) =>
        currentPrefsKey = key;

    public string Key => currentPrefsKey;

    protected override void StoreValue(DateTime value)
    {
        base.StoreValue(value);
        CustomPrefs.SetDate(currentPrefsKey, value, false);
    }
}
