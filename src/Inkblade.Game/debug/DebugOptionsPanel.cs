using Inkblade.Engine.Core;

namespace Inkblade.Game.Debugging;

/// <summary>The debug panel as the game drives it: filled with the debug options once, opened and closed by <see cref="CustomGUI"/>.</summary>
public static class DebugOptionsPanel
{
    static DebugOptionsPanel() => ProcessState.RegisterReset(static () => { IsShown = false; IsInitialized = false; });

    public static bool IsShown { get; private set; }

    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
    }

    public static void Show() => IsShown = true;

    public static void Hide() => IsShown = false;
}
