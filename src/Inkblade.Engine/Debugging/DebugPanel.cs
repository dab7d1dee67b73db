using Inkblade.Engine.Core;

namespace Inkblade.Engine.Debugging;

/// <summary>
/// The in-game tuning overlay: options registered by category, shown as a scrollable list of steppers,
/// switches, choices and buttons over everything else. Called statically like the game's other tools; the
/// options and the view belong to the loop running on this thread and last as long as it does.
/// </summary>
public static class DebugPanel
{
    private sealed class State
    {
        public readonly List<DebugOption> Registered = new();
        public DebugPanelView? View;
        public int Version;
    }

    private static State Panel => GameLoop.Current.Services.Get<State>();

    private static List<DebugOption> Registered => Panel.Registered;

    public static IReadOnlyList<DebugOption> Options => Registered;

    /// <summary>Changes whenever the option list does, so an open panel rebuilds.</summary>
    internal static int Version => Panel.Version;

    internal static int VersionOf(GameLoop loop) => loop.Services.Get<State>().Version;

    internal static IReadOnlyList<DebugOption> OptionsOf(GameLoop loop) => loop.Services.Get<State>().Registered;

    public static bool IsVisible => Panel.View is { } v && v.IsAlive() && v.Node.ActiveSelf;

    /// <summary>The open panel's view (for tests and tools); none while hidden.</summary>
    public static DebugPanelView? View => IsVisible ? Panel.View : null;

    public static void Show()
    {
        var panel = Panel;
        if (!panel.View.IsAlive()) panel.View = DebugPanelView.Create(GameLoop.Current);
        panel.View.Node.SetActive(true);
    }

    public static void Hide()
    {
        if (Panel.View is { } v && v.IsAlive()) v.Node.SetActive(false);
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
        Panel.Version++;
    }

    private static T Add<T>(T option) where T : DebugOption
    {
        // Registering the same name twice replaces the older line instead of listing it twice.
        Registered.RemoveAll(o => o.Category == option.Category && o.Name == option.Name);
        Registered.Add(option);
        Panel.Version++;
        return option;
    }

    private static int IndexOf<T>(T[] values, T value) where T : struct, Enum
    {
        for (int i = 0; i < values.Length; i++)
            if (EqualityComparer<T>.Default.Equals(values[i], value)) return i;
        return -1;
    }
}
