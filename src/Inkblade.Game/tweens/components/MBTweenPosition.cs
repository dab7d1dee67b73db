using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a node's local position between two points; the factor is not clamped.</summary>
public class MBTweenPosition : MBTweenBase
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Node? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (target.IsAlive()) target.LocalPosition = Vector3.Lerp(startPosition, endPosition, factor);
    }

    /// <summary>Moves <paramref name="node"/> from where it is to <paramref name="position"/> (local) over <paramref name="duration"/> seconds.</summary>
    public static MBTweenPosition MoveTo(Node node, Vector3 position, float duration, float delay = 0f)
    {
        var from = node.LocalPosition;
        var tween = MBTweenStarter.GetOrAdd<MBTweenPosition>(node);
        tween.target = node;
        tween.startPosition = from;
        tween.endPosition = position;
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(delay, duration);
        return tween;
    }
}
