/*
 * Writes alpha straight from the eased factor, so fading 0 to 1 with a curve value of 1.2 assigns
 * 1.2.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Fades a canvas group; not clamped.</summary>
public class MBTweenCanvasGroup : MBTweenBase
{
    public float startAlpha;
    public float endAlpha = 1f;
    public CanvasGroup? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (target.IsAlive()) target.Alpha = startAlpha + (endAlpha - startAlpha) * factor;
    }
}
