using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a scene node; the factor is not clamped, so an overshooting curve carries it past the ends.</summary>
public class MTweenPosition : MTween
{
    public Node? target;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Space space = Space.Local;

    public Node? Target => target;

    public Vector3 StartPosition
    {
        get => startPosition;
        set => startPosition = value;
    }

    public Vector3 EndPosition
    {
        get => endPosition;
        set => endPosition = value;
    }

    protected override void UpdateInternal(float t)
    {
        if (!target.IsAlive()) return;
        var p = startPosition + (endPosition - startPosition) * t;
        if (space == Space.Local) target.LocalPosition = p;
        else if (space == Space.World) target.Position = p;
    }
}
