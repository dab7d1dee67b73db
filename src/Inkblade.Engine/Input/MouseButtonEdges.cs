namespace Inkblade.Engine.Input;

/// <summary>
/// Presses and releases of the mouse buttons in the order the window system reported them between two
/// frames. Reading only whether a button is down each frame loses a click that went down and up in between
/// (a quick click, a touchpad tap); the queue keeps both edges.
/// </summary>
internal sealed class MouseButtonEdges
{
    private const int Capacity = 32;
    private readonly int[] _buttons = new int[Capacity];
    private readonly bool[] _down = new bool[Capacity];

    public int Count { get; private set; }

    /// <summary>Called by the window system's button callback; edges past the capacity are dropped.</summary>
    public void Record(int button, bool down)
    {
        if ((uint)button >= 3 || Count == Capacity) return;
        _buttons[Count] = button;
        _down[Count] = down;
        Count++;
    }

    public int ButtonAt(int i) => _buttons[i];
    public bool IsDownAt(int i) => _down[i];

    public void Clear() => Count = 0;
}
