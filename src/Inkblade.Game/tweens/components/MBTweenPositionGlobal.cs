/*
 * Drives a world position from the base class's factor and passes each written position to a
 * callback, which also hears the starting position set by MoveTo.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a node's world position between two points, not clamped, and reports each new position.</summary>
public class MBTweenPositionGlobal : MBTweenBase
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Node? target;

    public Action<Vector3>? OnUpdateValue;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (!target.IsAlive()) return;
        // An overshooting factor carries on past the end: x from 0 to 10 at 1.1 gives 11.
        target.Position = Vector3.Lerp(startPosition, endPosition, factor);
        OnUpdateValue?.Invoke(target.Position);
    }

    public static MBTweenPositionGlobal MoveTo(Node node, Vector3 position, float duration, float delay = 0f)
    {
        var from = node.Position;
        var tween = MBTweenStarter.GetOrAdd<MBTweenPositionGlobal>(node);
        tween.target = node;
        tween.startPosition = from;
        tween.endPosition = position;
        // This notifies a callback kept from earlier use of the same component at once; one
        // attached to the returned tween first hears a later step.
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
