using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Tints an interface graphic per channel; the factor is clamped.</summary>
public class MTweenUIColor : MTween
{
    public Graphic? target;
    public Color startColor;
    public Color endColor;

    public Graphic? Target => target;

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>The graphic's colour; white when there is no graphic.</summary>
    public Color Color
    {
        get => target.IsAlive() ? target.Color : Color.White;
        set
        {
            if (target.IsAlive()) target.Color = value;
        }
    }

    protected override void UpdateInternal(float t) => Color = Color.Lerp(startColor, endColor, t);
}
