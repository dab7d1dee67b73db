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

    public void Down(Vector2 px)
    {
        IsDown = true;
        Position = px;
        int id = PointerId;
        _source.SetButton(0, true);
        _source.Queue(() =>
        {
            Input.Input.MousePosition = px;
            Input.Input.AddPointerEvent(new PointerEvent(id, PointerPhase.Down, px));
        });
    }

    public void Move(Vector2 px)
    {
        Position = px;
        int id = PointerId;
        bool down = IsDown;
        _source.Queue(() =>
        {
            Input.Input.MousePosition = px;
            if (down) Input.Input.AddPointerEvent(new PointerEvent(id, PointerPhase.Move, px));
        });
    }

    public void Up(Vector2 px)
    {
        IsDown = false;
        Position = px;
        int id = PointerId;
        _source.SetButton(0, false);
        _source.Queue(() =>
        {
            Input.Input.MousePosition = px;
            Input.Input.AddPointerEvent(new PointerEvent(id, PointerPhase.Up, px));
        });
    }

    public void Up() => Up(Position);

    /// <summary>Right button pressed and released over one frame each (the debug toggle).</summary>
    public void RightClick()
    {
        _source.Queue(() => Input.Input.SetMouseButton(1, true));
        _source.SetButton(1, true);
    }

    internal void ReleaseRight() => _source.SetButton(1, false);
}
