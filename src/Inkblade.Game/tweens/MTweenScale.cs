using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Scales a scene node locally; the factor is not clamped.</summary>
public class MTweenScale : MTween
{
    public Node? target;
    public Vector3 startScale;
    public Vector3 endScale;

    public Node? Target => target;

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
