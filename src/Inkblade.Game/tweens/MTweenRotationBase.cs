using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Turns a target between two Euler triples in degrees; a kind says how its target takes a rotation.</summary>
public abstract class MTweenRotationBase<TTarget> : MTween where TTarget : EngineObject
{
    public TTarget? target;
    public Vector3 startRotation;
    public Vector3 endRotation;
    public Space space = Space.Local;
    public RotationType rotationType = RotationType.Euler;

    public TTarget? Target => target;
    public RotationType CurrentRotationType => rotationType;

    public Vector3 StartRotation
    {
        get => startRotation;
        set => startRotation = value;
    }

    public Vector3 EndRotation
    {
        get => endRotation;
        set => endRotation = value;
    }

    protected override void UpdateInternal(float t)
    {
        if (!target.IsAlive()) return;
        var q = rotationType == RotationType.Euler
            // Spherical interpolation of the triples as vectors (t clamped), then turned into a rotation.
            ? Rotations.Euler(Rotations.SlerpVectors(startRotation, endRotation, t))
            : Rotations.LerpUnclamped(Rotations.Euler(startRotation), Rotations.Euler(endRotation), t);
        if (space == Space.Local) SetLocalRotation(target, q);
        else if (space == Space.World) SetWorldRotation(target, q);
    }

    protected abstract void SetLocalRotation(TTarget target, Quaternion rotation);

    protected abstract void SetWorldRotation(TTarget target, Quaternion rotation);
}
