using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Moves an interface rectangle's anchored position between two points; not clamped.</summary>
public class MBTweenUiRectPosition : MBTweenBase
{
    public Vector2 startPosition;
    public Vector2 endPosition;
    public RectTransform? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (target.IsAlive()) target.AnchoredPosition = Vector2.Lerp(startPosition, endPosition, factor);
    }
}
