using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Input;

/// <summary>
/// Keys, mouse buttons and pointer events of the current frame, one per loop (<c>loop.Input</c>). Its source
/// (a window's devices, a test's fakes) reports at the start of every frame, before anything else runs.
/// </summary>
public sealed class Input : ILoopSystem
{
    public const int MousePointerId = -1;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressedNow = new bool[KeyCount];
    private readonly bool[] _releasedNow = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];
    private readonly List<PointerEvent> _events = new(16);
    private readonly List<int> _touchesDown = new(10);
    private readonly List<char> _typed = new(16);

    private Input() { }

    /// <summary>The loop's input, made (and plugged into its frame) on first use.</summary>
    public static Input Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        var input = new Input();
        l.AddSystem(input);
        return input;
    });

    public int Order => int.MinValue;

    void ILoopSystem.OnInput() => BeginFrame();

    public IInputSource? Source { get; set; }

    /// <summary>Pointer changes of this frame, in the order they happened.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    public Vector2 MousePosition { get; set; }

    /// <summary>Touch points on the screen now (the mouse is not one of them).</summary>
    public int TouchCount => _touchesDown.Count;

    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Characters typed this frame, in order, as the keyboard layout gives them (for text fields).</summary>
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressedNow[(int)key];
    public bool GetKeyUp(Key key) => _releasedNow[(int)key];

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttonHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttonPressed[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && _buttonReleased[button];

    /// <summary>Sources report the key's state each frame; edges are derived here.</summary>
    public void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (_held[i] == down) return;
        _held[i] = down;
        if (down) _pressedNow[i] = true;
        else _releasedNow[i] = true;
    }

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= 3 || _buttonHeld[button] == down) return;
        _buttonHeld[button] = down;
        if (down) _buttonPressed[button] = true;
        else _buttonReleased[button] = true;
    }

    public void AddTypedCharacter(char c) => _typed.Add(c);

    public void AddPointerEvent(in PointerEvent e)
    {
        _events.Add(e);
        if (e.PointerId == MousePointerId) return;
        if (e.Phase == PointerPhase.Down) { if (!_touchesDown.Contains(e.PointerId)) _touchesDown.Add(e.PointerId); }
        else if (e.Phase == PointerPhase.Up) _touchesDown.Remove(e.PointerId);
    }

    /// <summary>Phase 1 of a frame: clear last frame's edges and let the source report.</summary>
    public void BeginFrame()
    {
        ClearFrameEdges();
        Source?.Poll(this);
    }

    private void ClearFrameEdges()
    {
        Array.Clear(_pressedNow);
        Array.Clear(_releasedNow);
        Array.Clear(_buttonPressed);
        Array.Clear(_buttonReleased);
        _events.Clear();
        _typed.Clear();
        ScrollDelta = 0;
    }
}
