using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>
/// Moves a target between two positions; the factor is not clamped, so an overshooting curve carries it past the
/// ends. A kind says how its target takes a local and a world position.
/// </summary>
public abstract class MTweenPositionBase<TTarget> : MTween where TTarget : EngineObject
{
    public TTarget? target;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Space space = Space.Local;

    public TTarget? Target => target;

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
        if (space == Space.Local) SetLocalPosition(target, p);
        else if (space == Space.World) SetWorldPosition(target, p);
    }

    protected abstract void SetLocalPosition(TTarget target, Vector3 position);

    protected abstract void SetWorldPosition(TTarget target, Vector3 position);
}
