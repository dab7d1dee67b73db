using System.Numerics;

namespace Inkblade.Engine.Rendering;

/// <summary>The camera a frame is drawn from, as renderers need it to face or sort towards it.</summary>
public readonly struct RenderView
{
    public RenderView(Vector3 position, Vector3 forward, Vector3 right, Vector3 up)
    {
        Position = position;
        Forward = forward;
        Right = right;
        Up = up;
    }

    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }

    public static RenderView From(Camera camera)
    {
        var n = camera.Node;
        return new RenderView(n.Position, n.Forward, n.Right, n.Up);
    }

    /// <summary>Distance of a point along the view direction.</summary>
    public float Depth(Vector3 p) => Vector3.Dot(p - Position, Forward);
}
