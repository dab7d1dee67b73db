using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Turns a scene node between two Euler triples in degrees.</summary>
public class MTweenRotation : MTweenRotationBase<Node>
{
    protected override void SetLocalRotation(Node target, Quaternion rotation) => target.LocalRotation = rotation;

    protected override void SetWorldRotation(Node target, Quaternion rotation) => target.Rotation = rotation;
}
