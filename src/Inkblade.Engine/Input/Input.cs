using System.Numerics;

namespace Inkblade.Engine.Input;

/// <summary>Keys, mouse buttons and pointer events of the current frame.</summary>
public static class Input
{
    public const int MousePointerId = -1;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] PressedNow = new bool[KeyCount];
    private static readonly bool[] ReleasedNow = new bool[KeyCount];
    private static readonly bool[] ButtonHeld = new bool[3];
    private static readonly bool[] ButtonPressed = new bool[3];
    private static readonly bool[] ButtonReleased = new bool[3];
    private static readonly List<PointerEvent> Events = new(16);
    private static readonly List<int> TouchesDown = new(10);

    public static IInputSource? Source { get; set; }

    /// <summary>Pointer changes of this frame, in the order they happened.</summary>
    public static IReadOnlyList<PointerEvent> PointerEvents => Events;

    public static Vector2 MousePosition { get; set; }

    /// <summary>Touch points on the screen now (the mouse is not one of them).</summary>
    public static int TouchCount => TouchesDown.Count;

    /// <summary>Mouse wheel movement this frame (positive: away from the user).</summary>
    public static float ScrollDelta { get; set; }

    public static bool GetKey(Key key) => Held[(int)key];
    public static bool GetKeyDown(Key key) => PressedNow[(int)key];
    public static bool GetKeyUp(Key key) => ReleasedNow[(int)key];

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && ButtonHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && ButtonPressed[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && ButtonReleased[button];

    /// <summary>Sources report the key's state each frame; edges are derived here.</summary>
    public static void SetKey(Key key, bool down)
    {
        int i = (int)key;
        if (Held[i] == down) return;
        Held[i] = down;
        if (down) PressedNow[i] = true;
        else ReleasedNow[i] = true;
    }

    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= 3 || ButtonHeld[button] == down) return;
        ButtonHeld[button] = down;
        if (down) ButtonPressed[button] = true;
        else ButtonReleased[button] = true;
    }

    public static void AddPointerEvent(in PointerEvent e)
    {
        Events.Add(e);
        if (e.PointerId == MousePointerId) return;
        if (e.Phase == PointerPhase.Down) { if (!TouchesDown.Contains(e.PointerId)) TouchesDown.Add(e.PointerId); }
        else if (e.Phase == PointerPhase.Up) TouchesDown.Remove(e.PointerId);
    }

    /// <summary>Phase 1 of a frame: clear last frame's edges and let the source report.</summary>
    public static void BeginFrame()
    {
        ClearFrameEdges();
        Source?.Poll();
    }

    private static void ClearFrameEdges()
    {
        Array.Clear(PressedNow);
        Array.Clear(ReleasedNow);
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        Events.Clear();
        ScrollDelta = 0;
    }

    internal static void Reset()
    {
        ClearFrameEdges();
        Array.Clear(Held);
        Array.Clear(ButtonHeld);
        TouchesDown.Clear();
        Source = null;
        MousePosition = default;
    }
}
