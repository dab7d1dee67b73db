using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>Turns an interface element between two Euler triples in degrees.</summary>
public class MTweenUIRotation : MTween
{
    public RectTransform? target;
    public Vector3 startRotation;
    public Vector3 endRotation;
    public Space space = Space.Local;
    public RotationType rotationType = RotationType.Euler;

    public RectTransform? Target => target;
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
        else if (space == Space.World) target.Node.Rotation = q;
    }
}
