using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Scales an interface element locally; the factor is not clamped.</summary>
public class MTweenUIScale : MTween
{
    public RectTransform? target;
    public Vector3 startScale;
    public Vector3 endScale;

    public RectTransform? Target => target;

    public Vector3 StartScale
    {
        get => startScale;
        set => startScale = value;
    }

    public Vector3 EndScale
    {
        get => endScale;
        set => endScale = value;
    }

    protected override void UpdateInternal(float t)
    {
        if (!target.IsAlive()) return;
        target.LocalScale = startScale + (endScale - startScale) * t;
    }
}
