using Inkblade.Engine.Core;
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

    public static bool needShowDebugForced = true;
    public static bool needShowDebugGUI;
    public static bool needShowDebugSwitch;

    private static Action? _onDebugGUI;
    private static Action? _onDebugGUIEnter;
    private static Action? _onDebugGUIExit;

    private GUIDebug? guiDebug;

    static CustomGUI() => ProcessState.RegisterReset(static () =>
    {
        needShowDebugForced = true;
        needShowDebugGUI = false;
        needShowDebugSwitch = false;
        _onDebugGUI = null;
        _onDebugGUIEnter = null;
        _onDebugGUIExit = null;
    });

    public static event Action? OnDebugGUI
    {
        add { _ = Instance; _onDebugGUI += value; }
        remove { _ = Instance; _onDebugGUI -= value; }
    }

    public static event Action? OnDebugGUIEnter
    {
        add { _ = Instance; _onDebugGUIEnter += value; }
        remove { _ = Instance; _onDebugGUIEnter -= value; }
    }

    public static event Action? OnDebugGUIExit
    {
        add { _ = Instance; _onDebugGUIExit += value; }
        remove { _ = Instance; _onDebugGUIExit -= value; }
    }

    public static bool NeedShowDebugGUI => CustomDebug.Enable && needShowDebugGUI;

    internal static void RaiseDebugGUI() => _onDebugGUI?.Invoke();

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
        bool gesture = Engine.Input.Input.GetMouseButtonDown(1) || Engine.Input.Input.TouchCount == ToggleTouchCount;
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
