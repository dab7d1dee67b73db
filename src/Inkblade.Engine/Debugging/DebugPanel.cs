using Inkblade.Engine.Core;

namespace Inkblade.Engine.Debugging;

/// <summary>
/// The in-game tuning overlay: options registered by category, shown as a scrollable list of steppers,
/// switches, choices and buttons over everything else. Registrations last until the next host starts.
/// </summary>
public static class DebugPanel
{
    private static readonly List<DebugOption> Registered = new();
    private static DebugPanelView? _view;

    static DebugPanel() => ProcessState.RegisterReset(static () =>
    {
        Registered.Clear();
        _view = null;
        Version++;
    });

    public static IReadOnlyList<DebugOption> Options => Registered;

    /// <summary>Changes whenever the option list does, so an open panel rebuilds.</summary>
    internal static int Version { get; private set; }

    public static bool IsVisible => _view.IsAlive() && _view.Node.ActiveSelf;

    /// <summary>The open panel's view (for tests and tools); none while hidden.</summary>
    public static DebugPanelView? View => IsVisible ? _view : null;

    public static void Show()
    {
        if (!_view.IsAlive()) _view = DebugPanelView.Create();
        _view.Node.SetActive(true);
    }

    public static void Hide()
    {
        if (_view.IsAlive()) _view.Node.SetActive(false);
    }

    public static void Toggle()
    {
        if (IsVisible) Hide();
        else Show();
    }

    public static DebugNumberOption AddNumber(string category, string name, Func<float> getter, Action<float> setter, float step) =>
        Add(new DebugNumberOption(category, name, getter, setter, step));

    public static DebugNumberOption AddNumber(string category, string name, Func<int> getter, Action<int> setter, int step) =>
        Add(new DebugNumberOption(category, name, () => getter(), v => setter((int)MathF.Round(v)), step));

    public static DebugToggleOption AddToggle(string category, string name, Func<bool> getter, Action<bool> setter) =>
        Add(new DebugToggleOption(category, name, getter, setter));

    public static DebugChoiceOption AddChoice<T>(string category, string name, Func<T> getter, Action<T> setter) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var names = Enum.GetNames<T>();
        return Add(new DebugChoiceOption(category, name, names, () => IndexOf(values, getter()), i => setter(values[i])));
    }

    public static DebugChoiceOption AddChoice(string category, string name, IReadOnlyList<string> names, Func<int> getter, Action<int> setter) =>
        Add(new DebugChoiceOption(category, name, names, getter, setter));

    public static DebugActionOption AddAction(string category, string name, Action action) =>
        Add(new DebugActionOption(category, name, action));

    /// <summary>Removes every option of a category (or all of them when none is given).</summary>
    public static void Clear(string? category = null)
    {
        if (category is null) Registered.Clear();
        else Registered.RemoveAll(o => o.Category == category);
        Version++;
    }

    private static T Add<T>(T option) where T : DebugOption
    {
        // Registering the same name twice replaces the older line instead of listing it twice.
        Registered.RemoveAll(o => o.Category == option.Category && o.Name == option.Name);
        Registered.Add(option);
        Version++;
        return option;
    }

    private static int IndexOf<T>(T[] values, T value) where T : struct, Enum
    {
        for (int i = 0; i < values.Length; i++)
            if (EqualityComparer<T>.Default.Equals(values[i], value)) return i;
        return -1;
    }
}
