using System.Numerics;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Turns an interface element between two Euler triples in degrees.</summary>
public class MTweenUIRotation : MTweenRotationBase<RectTransform>
{
    protected override void SetLocalRotation(RectTransform target, Quaternion rotation) => target.LocalRotation = rotation;

    protected override void SetWorldRotation(RectTransform target, Quaternion rotation) => target.Node.Rotation = rotation;
}
