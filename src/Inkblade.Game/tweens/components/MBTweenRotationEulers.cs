/*
 * Blends two Euler triples as vectors and only then builds a local rotation, so the angle numbers
 * themselves shape the path.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Turns a node through the spherical interpolation of two Euler triples taken as vectors; clamped.</summary>
public class MBTweenRotationEulers : MBTweenBase
{
    public Vector3 startRotation;
    public Vector3 endRotation;
    /// <summary>
    /// Nothing fills this in by default; until it is set, steps leave every node untouched.
    /// </summary>
    public Node? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        // As ends of a turn, 350 and -10 degrees about one axis differ here, although they name
        // the same orientation.
        if (target.IsAlive()) target.LocalRotation = Rotations.Euler(Rotations.SlerpVectors(startRotation, endRotation, Math.Clamp(factor, 0f, 1f)));
    }

    public static MBTweenRotationEulers RotateTo(Node node, Vector3 eulerDegrees, float duration, float delay = 0f)
    {
        var from = Rotations.ToEuler(node.LocalRotation);
        var tween = MBTweenStarter.GetOrAdd<MBTweenRotationEulers>(node);
        tween.target = node;
        tween.startRotation = from;
        tween.endRotation = eulerDegrees;
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
