using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;
using Raylib_cs;

namespace Inkblade.Engine.Hosting;

/// <summary>
/// The real window behind <see cref="GameWindow"/>: opened where <see cref="WindowPlacement"/> says, high-DPI
/// aware, with vertical sync as chosen; each frame it takes F11 and Alt+Enter, applies full screen and vertical
/// sync when they change, reports the focus and remembers the size and place the player leaves it at.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly GameWindow _state;
    private readonly KeyValueStore _store;
    private readonly Input.Input _input;
    private bool _fullscreenApplied;
    private bool _vsyncApplied;

    private DesktopWindow(GameWindow state, KeyValueStore store, Input.Input input)
    {
        _state = state;
        _store = store;
        _input = input;
    }

    public GameWindow State => _state;

    /// <summary>Opens the window, or none when raylib could not.</summary>
    public static DesktopWindow? Open(GameLoop loop, Vector2? asked, string title, Vector2Int minimum)
    {
        var store = KeyValueStore.Of(loop);
        var state = GameWindow.Attach(loop, hasWindow: true);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (state.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Opened hidden at the smallest size: the monitor is only known once the window exists.
        Raylib.InitWindow(minimum.x, minimum.y, title);
        if (!Raylib.IsWindowReady())
        {
            loop.RemoveSystem(state);
            return null;
        }
        var window = new DesktopWindow(state, store, Input.Input.Of(loop)) { _vsyncApplied = state.VSync };
        window.Place(asked is { } a ? new Vector2Int((int)a.X, (int)a.Y) : null, minimum);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        window.ApplyFullscreen();
        return window;
    }

    private void Place(Vector2Int? asked, Vector2Int minimum)
    {
        var monitors = Monitors();
        var placement = WindowPlacement.Choose(asked, _store, monitors, minimum);
        var size = placement.Size;
        Raylib.SetWindowSize(size.x, size.y);
        var at = placement.Position ?? WindowPlacement.Centred(monitors.Count > 0 ? monitors[Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1)] : default, size);
        Raylib.SetWindowPosition(at.x, at.y);
    }

    // Window coordinates: with a desktop scale above 1, raylib's window units are monitor pixels over the scale.
    private static List<MonitorArea> Monitors()
    {
        var scale = Raylib.GetWindowScaleDPI();
        float sx = scale.X > 0 ? scale.X : 1f, sy = scale.Y > 0 ? scale.Y : 1f;
        var list = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w <= 0 || h <= 0) continue;
            list.Add(new MonitorArea((int)at.X, (int)at.Y, (int)(w / sx), (int)(h / sy)));
        }
        return list;
    }

    /// <summary>F11 or Alt+Enter, as the frame's input read them, switch full screen from the next frame.</summary>
    public void ReadHotkeys()
    {
        bool alt = _input.GetKey(Input.Key.LeftAlt) || _input.GetKey(Input.Key.RightAlt);
        if (_input.GetKeyDown(Input.Key.F11) || (alt && _input.GetKeyDown(Input.Key.Enter))) _state.ToggleFullscreen();
    }

    /// <summary>One frame's window work, before the loop ticks; true when the window's size changed.</summary>
    public bool Update()
    {
        bool resized = ApplyFullscreen();
        if (_state.VSync != _vsyncApplied)
        {
            if (_state.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsyncApplied = _state.VSync;
        }
        _state.ReportFocus(Raylib.IsWindowFocused());
        Remember();
        return resized;
    }

    /// <summary>Keeps the windowed size and place in the store (not the full-screen or minimised ones).</summary>
    public void Remember()
    {
        if (_fullscreenApplied || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        WindowPlacement.Remember(_store, new Vector2Int(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2Int((int)at.X, (int)at.Y));
    }

    // Borderless at the monitor's own mode: no video mode change, and raylib puts the window back as it was.
    private bool ApplyFullscreen()
    {
        if (_state.Fullscreen == _fullscreenApplied) return false;
        if (!_fullscreenApplied) Remember();
        Raylib.ToggleBorderlessWindowed();
        _fullscreenApplied = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // A platform that refuses keeps the choice in step with what is on screen.
        _state.Fullscreen = _fullscreenApplied;
        return true;
    }
}
