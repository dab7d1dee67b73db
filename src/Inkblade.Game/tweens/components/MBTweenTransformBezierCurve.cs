/*
 * Move stores the target and its control points on the node's tween, then passes the duration to
 * SetEndState; UpdateTweenWithFactor reads the points' live positions at each call, so a point
 * that moves bends the path mid-flight.
 */
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a node along the Bézier curve through where 3 or 4 nodes stand now; clamped.</summary>
public class MBTweenTransformBezierCurve : MBTweenBase
{
    public List<Node?> bezierPoints = new();
    public Node? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (!target.IsAlive()) return;
        var p = bezierPoints;
        // One dead or null point skips the whole update, leaving the target where it was.
        for (int i = 0; i < p.Count; i++)
            if (!p[i].IsAlive()) return;
        if (p.Count == 3) target.Position = BezierCurveStatic.GetPoint(p[0]!.Position, p[1]!.Position, p[2]!.Position, factor);
        else if (p.Count == 4) target.Position = BezierCurveStatic.GetPoint(p[0]!.Position, p[1]!.Position, p[2]!.Position, p[3]!.Position, factor);
        else Log.Warning(MBTweenBezierCurve.PointCountWarning);
    }

    public static MBTweenTransformBezierCurve Move(Node node, IReadOnlyList<Node> points, float duration)
    {
        var tween = MBTweenStarter.GetOrAdd<MBTweenTransformBezierCurve>(node);
        tween.target = node;
        // GetOrAdd may return a tween used before: without clearing, a second three-point Move
        // would hold six points and only log the warning.
        tween.bezierPoints.Clear();
        for (int i = 0; i < points.Count; i++) tween.bezierPoints.Add(points[i]);
        tween.SetEndState(tween.delay, duration);
        return tween;
    }
}
