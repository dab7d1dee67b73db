using System.Numerics;
using Raylib_cs;

namespace Inkblade.Engine.Input;

/// <summary>
/// Reads the window's mouse, touch points and keyboard each frame. The left button is pointer −1; touch
/// points are pointers 0, 1, … Positions become pixels from the bottom-left corner, y up.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private const int MaxTouches = 10;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly int[] _seenIds = new int[MaxTouches];
    private readonly Vector2[] _seenPositions = new Vector2[MaxTouches];
    private int _touchCount;
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly MouseButtonEdges _edges = new();
    private GlfwButtonHook? _hook;
    private bool _hookTried;
    private Vector2 _mouseLast;

    public void Poll(Input input)
    {
        int height = Raylib.GetScreenHeight();
        var raw = Raylib.GetMousePosition();
        var mouse = new Vector2(raw.X, height - raw.Y);
        input.MousePosition = mouse;
        input.ScrollDelta = Raylib.GetMouseWheelMove();

        if (!_hookTried)
        {
            _hookTried = true;
            _hook = GlfwButtonHook.TryInstall(_edges);
        }
        bool wasDown = _buttonsDown[0];
        // Every edge the window reported since the last frame, in order: a click shorter than a frame is a
        // down and an up in this one frame instead of nothing.
        for (int i = 0; i < _edges.Count; i++) ApplyButton(input, _edges.ButtonAt(i), _edges.IsDownAt(i), mouse);
        _edges.Clear();
        // The state as raylib sees it now settles anything the callback did not report.
        ApplyButton(input, 0, Raylib.IsMouseButtonDown(MouseButton.Left), mouse);
        ApplyButton(input, 1, Raylib.IsMouseButtonDown(MouseButton.Right), mouse);
        ApplyButton(input, 2, Raylib.IsMouseButtonDown(MouseButton.Middle), mouse);
        bool left = _buttonsDown[0];
        if (left && wasDown && mouse != _mouseLast) input.AddPointerEvent(new PointerEvent(Input.MousePointerId, PointerPhase.Move, mouse));
        _mouseLast = mouse;

        // Desktop raylib mirrors a held mouse button as touch point 0; that finger is already the mouse.
        PollTouches(input, left ? 0 : Math.Min(Raylib.GetTouchPointCount(), MaxTouches), height);

        // A tap shorter than a frame is down and up again by now: raylib's queue of pressed keys still has it,
        // so it is a press and a release in this one frame instead of nothing.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
            for (int i = 0; i < KeyMap.Length; i++)
                if (KeyMap[i].Raylib == pressed) input.SetKey(KeyMap[i].Key, true);
        for (int i = 0; i < KeyMap.Length; i++) input.SetKey(KeyMap[i].Key, Raylib.IsKeyDown(KeyMap[i].Raylib));
        // Text fields take what the keyboard layout typed; characters beyond one UTF-16 unit are left out.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and < 0xD800 or >= 0xE000 and <= 0xFFFF) input.AddTypedCharacter((char)c);
    }

    private void ApplyButton(Input input, int button, bool down, Vector2 mouse)
    {
        if (_buttonsDown[button] == down) return;
        _buttonsDown[button] = down;
        input.SetMouseButton(button, down);
        if (button == 0) input.AddPointerEvent(new PointerEvent(Input.MousePointerId, down ? PointerPhase.Down : PointerPhase.Up, mouse));
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
    }

    private void PollTouches(Input input, int count, int height)
    {
        for (int i = 0; i < count; i++)
        {
            _seenIds[i] = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            _seenPositions[i] = new Vector2(p.X, height - p.Y);
        }
        // Lifted fingers first, then new and moved ones.
        for (int k = 0; k < _touchCount; k++)
            if (IndexOf(_seenIds, count, _touchIds[k]) < 0)
                input.AddPointerEvent(new PointerEvent(_touchIds[k], PointerPhase.Up, _touchPositions[k]));
        for (int i = 0; i < count; i++)
        {
            int k = IndexOf(_touchIds, _touchCount, _seenIds[i]);
            if (k < 0) input.AddPointerEvent(new PointerEvent(_seenIds[i], PointerPhase.Down, _seenPositions[i]));
            else if (_touchPositions[k] != _seenPositions[i]) input.AddPointerEvent(new PointerEvent(_seenIds[i], PointerPhase.Move, _seenPositions[i]));
        }
        Array.Copy(_seenIds, _touchIds, count);
        Array.Copy(_seenPositions, _touchPositions, count);
        _touchCount = count;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        ]);
        return map.ToArray();
    }
}
