using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// The window as the game sees it: full screen and vertical sync, which the player chooses and the store keeps,
/// and whether it has the keyboard focus. The desktop host applies the choices to the real window each frame;
/// without a window (headless) they are kept all the same and the window counts as focused.
/// </summary>
public sealed class GameWindow : ILoopSystem
{
    public const string FullscreenKey = "window_fullscreen";
    public const string VSyncKey = "window_vsync";

    private readonly KeyValueStore _store;
    private bool _fullscreen;
    private bool _vsync;

    private GameWindow(KeyValueStore store, bool hasWindow)
    {
        _store = store;
        HasWindow = hasWindow;
        _fullscreen = store.GetInt(FullscreenKey, 0) == 1;
        _vsync = store.GetInt(VSyncKey, 1) == 1;
    }

    /// <summary>The loop's window state, made on first use (a windowless one unless a desktop host made it).</summary>
    public static GameWindow Of(GameLoop loop) => loop.GetSystem<GameWindow>() ?? Attach(loop, hasWindow: false);

    internal static GameWindow Attach(GameLoop loop, bool hasWindow)
    {
        var window = new GameWindow(KeyValueStore.Of(loop), hasWindow);
        loop.AddSystem(window);
        return window;
    }

    /// <summary>True when a real window shows the game.</summary>
    public bool HasWindow { get; }

    /// <summary>The game fills its monitor, without borders.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            _fullscreen = value;
            _store.SetInt(FullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>Frames wait for the monitor's refresh (on unless the player turns it off).</summary>
    public bool VSync
    {
        get => _vsync;
        set
        {
            if (_vsync == value) return;
            _vsync = value;
            _store.SetInt(VSyncKey, value ? 1 : 0);
        }
    }

    public bool IsFocused { get; private set; } = true;

    /// <summary>Hosts report the focus each frame (tests too, to play a window losing it).</summary>
    public void ReportFocus(bool focused) => IsFocused = focused;

    public void ToggleFullscreen() => Fullscreen = !Fullscreen;
}
