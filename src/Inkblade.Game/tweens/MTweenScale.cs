using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Scales a scene node locally; the factor is not clamped.</summary>
public class MTweenScale : MTweenScaleBase<Node>
{
    protected override void SetLocalScale(Node target, Vector3 scale) => target.LocalScale = scale;
}
