using System.Numerics;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Tests;

namespace Inkblade.Game.Tests.Autoplay;

[Collection(MeasuredAllocation.Name)]
public class StrokePlannerTests
{
    private static StrokePlanner Arena()
    {
        var p = new StrokePlanner();
        p.Grid.Reset(new Vector2(-8, -8), new Vector2(8, 12), 0.25f);
        p.Grid.BlockBorder(0.5f);
        return p;
    }

    private static float Closest(List<Vector2> stroke, Vector2 point)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < stroke.Count; i++)
        {
            var a = stroke[i];
            var ab = stroke[i + 1] - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(a + ab * t, point));
        }
        return best;
    }

    [Fact]
    public void TwoEnemiesInALineAreBothPassedAndTheStrokeRunsOnPastTheLast()
    {
        var p = Arena();
        p.AddTarget(new Vector2(0, 4));
        p.AddTarget(new Vector2(0, 8));
        var stroke = new List<Vector2>();

        Assert.Equal(2, p.Plan(new Vector2(0, -4), stroke));

        Assert.True(Closest(stroke, new Vector2(0, 4)) < 0.05f);
        Assert.True(Closest(stroke, new Vector2(0, 8)) < 0.05f);
        Assert.True(stroke[^1].Y > 8.5f, $"ends at {stroke[^1]}");
        for (int i = 1; i < stroke.Count; i++) Assert.InRange(Vector2.Distance(stroke[i - 1], stroke[i]), 0.2f, 0.41f);
    }

    [Fact]
    public void TheStrokeGoesAroundAWallAndKeepsItsClearance()
    {
        var p = Arena();
        // A wall across the middle, open on the right only.
        var center = new Vector2(-2, 2);
        var half = new Vector2(5, 0.25f);
        p.Grid.AddBox(center, half, Vector2.UnitX, Vector2.UnitY, 0.8f, float.PositiveInfinity);
        p.AddTarget(new Vector2(0, 6));
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -4), stroke));

        Assert.True(Closest(stroke, new Vector2(0, 6)) < 0.05f);
        foreach (var pt in stroke)
        {
            var outside = Vector2.Max(Vector2.Abs(pt - center) - half, Vector2.Zero);
            Assert.True(outside.Length() >= 0.75f, $"{pt} is {outside.Length()} from the wall");
        }
    }

    [Fact]
    public void TheOrderIsTheShortestAndAHostageBetweenEnemiesIsPassedAtADistance()
    {
        var p = Arena();
        var hostage = new Vector2(0, 5);
        p.Grid.AddCircle(hostage, 1.5f, float.PositiveInfinity);
        p.AddTarget(new Vector2(0, 9));
        p.AddTarget(new Vector2(0, 1));
        p.AddTarget(new Vector2(3, 5));
        var stroke = new List<Vector2>();

        Assert.Equal(3, p.Plan(new Vector2(0, -4), stroke));

        Assert.True(Closest(stroke, hostage) >= 1.45f);
        int Near(Vector2 t) => stroke.FindIndex(s => Vector2.Distance(s, t) < 0.3f);
        Assert.True(Near(new Vector2(0, 1)) < Near(new Vector2(3, 5)));
        Assert.True(Near(new Vector2(3, 5)) < Near(new Vector2(0, 9)));
    }

    [Fact]
    public void AnEnclosedEnemyIsReportedAndTheOthersAreStillReached()
    {
        var p = Arena();
        var shut = new Vector2(5, 9);
        p.Grid.AddCircle(shut, 2f, float.PositiveInfinity);
        p.AddTarget(shut);
        p.AddTarget(new Vector2(-3, 3));
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -4), stroke));
        Assert.Equal(1, p.Unreachable);
        Assert.True(Closest(stroke, new Vector2(-3, 3)) < 0.05f);
    }

    [Fact]
    public void CostlyGroundIsAvoidedWhenAWayRoundIsCheap()
    {
        var p = Arena();
        var barrel = new Vector2(0, 2);
        p.Grid.AddCircle(barrel, 1.2f, 20f);
        p.AddTarget(new Vector2(0, 6));
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -2), stroke));
        Assert.True(Closest(stroke, barrel) > 1.1f);
    }

    [Fact]
    public void PlanningAgainOnceTheBuffersHaveGrownAllocatesNothing()
    {
        var p = Arena();
        var stroke = new List<Vector2>();
        int Round()
        {
            p.Grid.Reset(new Vector2(-8, -8), new Vector2(8, 12), 0.25f);
            p.Grid.BlockBorder(0.5f);
            p.Grid.AddBox(new Vector2(-2, 2), new Vector2(5, 0.25f), Vector2.UnitX, Vector2.UnitY, 0.8f, float.PositiveInfinity);
            p.Grid.AddCircle(new Vector2(2, 6), 1.5f, float.PositiveInfinity);
            p.ClearTargets();
            p.AddTarget(new Vector2(0, 6));
            p.AddTarget(new Vector2(4, 9));
            p.AddTarget(new Vector2(-5, -3));
            return p.Plan(new Vector2(0, -4), stroke);
        }
        Assert.Equal(3, Round());
        long before = GC.GetAllocatedBytesForCurrentThread();
        int reached = Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((3, 0L), (reached, allocated));
    }
}
