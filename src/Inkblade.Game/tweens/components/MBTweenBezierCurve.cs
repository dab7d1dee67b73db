/*
 * Places a node on a curve whose degree follows from how many points are held, as the base class's
 * per-frame step supplies factors.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Moves a node along a quadratic (3 points) or cubic (4 points) Bézier curve in world space; clamped.</summary>
public class MBTweenBezierCurve : MBTweenBase
{
    public const string PointCountWarning = "MBTweenBezierCurve: bezier points count should be 3 or 4!";

    public List<Vector3> bezierPoints = new();
    public Node? target;

    public override void UpdateTweenWithFactor(float factor)
    {
        if (!target.IsAlive()) return;
        var p = bezierPoints;
        // With any other count the node stays put and the warning repeats on every applied step,
        // not once per run.
        if (p.Count == 3) target.Position = BezierCurveStatic.GetPoint(p[0], p[1], p[2], factor);
        else if (p.Count == 4) target.Position = BezierCurveStatic.GetPoint(p[0], p[1], p[2], p[3], factor);
        else Log.Warning(PointCountWarning);
    }

    public static MBTweenBezierCurve Move(Node node, IReadOnlyList<Vector3> points, float duration)
    {
        var tween = MBTweenStarter.GetOrAdd<MBTweenBezierCurve>(node);
        tween.target = node;
        // The points are copied into the tween's own list, replacing those of an earlier run.
        tween.bezierPoints.Clear();
        tween.bezierPoints.AddRange(points);
        // No factor is applied here, so the node keeps its place until the stored delay has
        // passed.
        tween.SetEndState(tween.delay, duration);
        return tween;
    }
}
