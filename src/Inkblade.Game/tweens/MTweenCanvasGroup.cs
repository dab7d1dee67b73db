/*
 * Maps the factor t passed to UpdateInternal onto a straight line from startAlpha to endAlpha and
 * writes the result to the target.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Fades a canvas group; the factor is clamped, so alpha never overshoots.</summary>
public class MTweenCanvasGroup : MTween
{
    public CanvasGroup? target;
    public float startAlpha;
    public float endAlpha = 1f;

    public CanvasGroup? Target => target;

    public float StartAlpha
    {
        get => startAlpha;
        set => startAlpha = value;
    }

    public float EndAlpha
    {
        get => endAlpha;
        set => endAlpha = value;
    }

    protected override void UpdateInternal(float t)
    {
        if (!target.IsAlive()) return;
        // Fading from 1 to 0.2, t = 0.5 gives 0.6 and t = 1.3 stays at 0.2.
        target.Alpha = startAlpha + (endAlpha - startAlpha) * Math.Clamp(t, 0f, 1f);
    }
}
