using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Resizes an interface rectangle (its own unless set); the factor is clamped.</summary>
public class MBTweenUiRectSize : MBTweenBase
{
    public Vector2 startSize;
    public Vector2 endSize;
    public RectTransform? target;

    protected override void DefaultTarget() => target ??= Node.GetComponent<RectTransform>();

    public override void UpdateTweenWithFactor(float factor)
    {
        if (target.IsAlive()) target.SizeDelta = Vector2.Lerp(startSize, endSize, Math.Clamp(factor, 0f, 1f));
    }
}
