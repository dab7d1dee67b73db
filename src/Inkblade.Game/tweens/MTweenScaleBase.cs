using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Scales a target locally; the factor is not clamped. A kind says how its target takes a scale.</summary>
public abstract class MTweenScaleBase<TTarget> : MTween where TTarget : EngineObject
{
    public TTarget? target;
    public Vector3 startScale;
    public Vector3 endScale;

    public TTarget? Target => target;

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
        SetLocalScale(target, startScale + (endScale - startScale) * t);
    }

    protected abstract void SetLocalScale(TTarget target, Vector3 scale);
}
