/*
 * Blends a node's local rotation between two orientations given as Euler triples, using the factor
 * from the base class.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Turns a node (its own unless set) between two Euler rotations, interpolated component-wise; clamped.</summary>
public class MBTweenRotation : MBTweenBase
{
    public Vector3 startRotation;
    public Vector3 endRotation;
    public Node? target;

    protected override void DefaultTarget() => target ??= Node;

    public override void UpdateTweenWithFactor(float factor)
    {
        // Both triples become rotations before blending, so the path depends on the two
        // orientations rather than on stepping each angle.
        if (target.IsAlive()) target.LocalRotation = Rotations.Lerp(Rotations.Euler(startRotation), Rotations.Euler(endRotation), factor);
    }

    public static MBTweenRotation RotateTo(Node node, Vector3 eulerDegrees, float duration, float delay = 0f)
    {
        // Read before GetOrAdd, because a new component's Awake targets its own node and, when
        // enabled, applies the default start rotation to it.
        var from = Rotations.ToEuler(node.LocalRotation);
        var tween = MBTweenStarter.GetOrAdd<MBTweenRotation>(node);
        tween.target = node;
        tween.startRotation = from;
        tween.endRotation = eulerDegrees;
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
