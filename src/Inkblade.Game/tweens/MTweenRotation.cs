using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Turns a scene node between two Euler triples in degrees.</summary>
public class MTweenRotation : MTween
{
    public Node? target;
    public Vector3 startRotation;
    public Vector3 endRotation;
    public Space space = Space.Local;
    public RotationType rotationType = RotationType.Euler;

    public Node? Target => target;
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
        var q = RotationTween.Evaluate(startRotation, endRotation, t, rotationType);
        if (space == Space.Local) target.LocalRotation = q;
        else if (space == Space.World) target.Rotation = q;
    }
}
