using Inkblade.Engine.Input;

namespace Inkblade.Engine.Testing;

/// <summary>Feeds queued pointer changes and held keys into a loop's <see cref="Input.Input"/> at the next frame.</summary>
public sealed class FakeInputSource : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly List<Action<Input.Input>> _queued = new();
    private readonly HashSet<Key> _held = new();
    private readonly bool[] _buttons = new bool[3];

    internal void Queue(Action<Input.Input> change) => _queued.Add(change);
    internal void SetHeld(Key key, bool held) { if (held) _held.Add(key); else _held.Remove(key); }
    internal void SetButton(int button, bool held) => _buttons[button] = held;

    public void Poll(Input.Input input)
    {
        // Queued changes apply in order; a tap queued between two frames arrives in one frame.
        foreach (var change in _queued) change(input);
        _queued.Clear();
        foreach (var k in AllKeys)
            if (k != Key.None) input.SetKey(k, _held.Contains(k));
        for (int b = 0; b < 3; b++) input.SetMouseButton(b, _buttons[b]);
    }
}
