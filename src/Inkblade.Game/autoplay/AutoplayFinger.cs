using System.Numerics;
using Inkblade.Engine.Input;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// The autoplayer's finger: an input device that sits in front of the real one and adds its own touch point, so
/// its presses travel the same way as a player's. One change per frame, delivered at the next frame's input.
/// </summary>
public sealed class AutoplayFinger : IInputSource
{
    /// <summary>The touch point the finger uses; the mouse keeps its own pointer.</summary>
    public const int PointerId = 0;

    private readonly IInputSource? _inner;
    private PointerPhase _pending;
    private bool _hasPending;
    private Vector2 _pendingAt;

    public AutoplayFinger(IInputSource? inner) => _inner = inner;

    public bool IsDown { get; private set; }
    public Vector2 Position { get; private set; }

    public void Down(Vector2 px) => Queue(PointerPhase.Down, px, true);
    public void Move(Vector2 px) => Queue(PointerPhase.Move, px, true);
    public void Up(Vector2 px) => Queue(PointerPhase.Up, px, false);

    private void Queue(PointerPhase phase, Vector2 px, bool down)
    {
        _pending = phase;
        _pendingAt = px;
        _hasPending = true;
        IsDown = down;
        Position = px;
    }

    public void Poll(Input input)
    {
        _inner?.Poll(input);
        if (!_hasPending) return;
        _hasPending = false;
        input.AddPointerEvent(new PointerEvent(PointerId, _pending, _pendingAt));
    }
}
