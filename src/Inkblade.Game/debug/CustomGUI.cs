using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Game.Core;
using InternalSingleton;

namespace Inkblade.Game.Debugging;

/// <summary>
/// Opens and closes the debug panel with four fingers on a touch screen or the right mouse button, where debug
/// tools are allowed.
/// </summary>
public sealed class CustomGUI : SceneSingleton<CustomGUI>
{
    /// <summary>Fingers on the screen that toggle the panel.</summary>
    public const int ToggleTouchCount = 4;

    // The flags and notices are the run's (one set per loop); the names stay as the game knows them.
    public static bool needShowDebugForced { get => RunState.Current.ShowDebugForced; set => RunState.Current.ShowDebugForced = value; }
    public static bool needShowDebugGUI { get => RunState.Current.ShowDebugGui; set => RunState.Current.ShowDebugGui = value; }
    public static bool needShowDebugSwitch { get => RunState.Current.ShowDebugSwitch; set => RunState.Current.ShowDebugSwitch = value; }

    private GUIDebug? guiDebug;

    public static event Action? OnDebugGUI
    {
        add { _ = Instance; RunState.Current.DebugGui += value; }
        remove { _ = Instance; RunState.Current.DebugGui -= value; }
    }

    public static event Action? OnDebugGUIEnter
    {
        add { _ = Instance; RunState.Current.DebugGuiEnter += value; }
        remove { _ = Instance; RunState.Current.DebugGuiEnter -= value; }
    }

    public static event Action? OnDebugGUIExit
    {
        add { _ = Instance; RunState.Current.DebugGuiExit += value; }
        remove { _ = Instance; RunState.Current.DebugGuiExit -= value; }
    }

    public static bool NeedShowDebugGUI => CustomDebug.Enable && needShowDebugGUI;

    internal static void RaiseDebugGUI() => RunState.Current.DebugGui?.Invoke();

    protected override void Awake()
    {
        base.Awake();
        guiDebug = Node.AddComponent<GUIDebug>();
        guiDebug.Enabled = needShowDebugGUI;
    }

    protected override void Update()
    {
        if (!CustomDebug.Enable) return;

        // The panel's own close button hides it behind our back; the next gesture must open it, not close it again.
        if (needShowDebugGUI && !DebugOptionsPanel.IsShown) needShowDebugGUI = false;

        // Held fingers count as one gesture until they change; the mouse button acts on the frame it goes down.
        bool gesture = Loop.Input.GetMouseButtonDown(1) || Loop.Input.TouchCount == ToggleTouchCount;
        if (gesture && !needShowDebugSwitch)
        {
            needShowDebugSwitch = true;
            needShowDebugGUI = !needShowDebugGUI;
            if (needShowDebugGUI) DebugOptionsPanel.Show();
            else DebugOptionsPanel.Hide();
        }
        if (!gesture) needShowDebugSwitch = false;

        if (guiDebug.IsAlive()) guiDebug.Enabled = NeedShowDebugGUI;
    }
}
