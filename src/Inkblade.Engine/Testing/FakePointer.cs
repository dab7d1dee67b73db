using System.Numerics;
using Inkblade.Engine.Input;

namespace Inkblade.Engine.Testing;

/// <summary>A test's mouse: changes reach the game at the next frame through the same path as real input.</summary>
public sealed class FakePointer
{
    private readonly FakeInputSource _source;

    internal FakePointer(FakeInputSource source) => _source = source;

    public int PointerId { get; set; } = Input.Input.MousePointerId;
    public bool IsDown { get; private set; }
    public Vector2 Position { get; private set; }

    public void Down(Vector2 px) => Press(px, down: true);

    public void Move(Vector2 px)
    {
        Position = px;
        int id = PointerId;
        bool down = IsDown;
        _source.Queue(input =>
        {
            input.MousePosition = px;
            if (down) input.AddPointerEvent(new PointerEvent(id, PointerPhase.Move, px));
        });
    }

    public void Up(Vector2 px) => Press(px, down: false);

    public void Up() => Up(Position);

    private void Press(Vector2 px, bool down)
    {
        IsDown = down;
        Position = px;
        int id = PointerId;
        var phase = down ? PointerPhase.Down : PointerPhase.Up;
        _source.SetButton(0, down);
        _source.Queue(input =>
        {
            input.MousePosition = px;
            // The edge goes in with its event, so a press and release queued for one frame read as both.
            input.SetMouseButton(0, down);
            input.AddPointerEvent(new PointerEvent(id, phase, px));
        });
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive: away from the user).</summary>
    public void Scroll(float notches) => _source.Queue(input => input.ScrollDelta += notches);

    /// <summary>Right button pressed and released over one frame each (the debug toggle).</summary>
    public void RightClick()
    {
        _source.Queue(static input => input.SetMouseButton(1, true));
        _source.SetButton(1, true);
    }

    internal void ReleaseRight() => _source.SetButton(1, false);
}
