using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a scene node; the factor is not clamped, so an overshooting curve carries it past the ends.</summary>
public class MTweenPosition : MTweenPositionBase<Node>
{
    protected override void SetLocalPosition(Node target, Vector3 position) => target.LocalPosition = position;

    protected override void SetWorldPosition(Node target, Vector3 position) => target.Position = position;
}
