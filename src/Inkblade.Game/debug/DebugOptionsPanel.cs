namespace Inkblade.Game.Debugging;

/// <summary>The debug panel as the game drives it: opened and closed by <see cref="CustomGUI"/>.</summary>
public static class DebugOptionsPanel
{
    static DebugOptionsPanel() => Inkblade.Engine.Core.ProcessState.RegisterReset(static () => IsShown = false);

    public static bool IsShown { get; private set; }

    public static void Show() => IsShown = true;

    public static void Hide() => IsShown = false;
}
