using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a node between where two other nodes stand now (world positions); the factor is clamped.</summary>
public class MBTweenPositionTransform : MBTweenBase
{
    public Node? startTransform;
    public Node? finishTransform;
    public Node? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (!target.IsAlive() || !startTransform.IsAlive() || !finishTransform.IsAlive()) return;
        target.Position = Vector3.Lerp(startTransform.Position, finishTransform.Position, Math.Clamp(factor, 0f, 1f));
    }

    /// <summary>Moves <paramref name="node"/> from one node to another over <paramref name="duration"/>, after the tween's own delay.</summary>
    public static MBTweenPositionTransform Move(Node node, Node from, Node to, float duration)
    {
        var tween = MBTweenStarter.GetOrAdd<MBTweenPositionTransform>(node);
        tween.target = node;
        tween.startTransform = from;
        tween.finishTransform = to;
        tween.UpdateTweenWithFactor(0f);
        tween.SetEndState(tween.delay, duration);
        return tween;
    }
}
