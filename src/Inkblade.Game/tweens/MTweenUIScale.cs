using System.Numerics;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Scales an interface element locally; the factor is not clamped.</summary>
public class MTweenUIScale : MTweenScaleBase<RectTransform>
{
    protected override void SetLocalScale(RectTransform target, Vector3 scale) => target.LocalScale = scale;
}
