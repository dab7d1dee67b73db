/*
 * Checks StrokePlanner on a small arena: which targets a stroke passes and in what order, how it
 * keeps off walls and costly ground, and when it uses a gate pair. A test takes a planner from
 * Arena, shapes its Grid, adds targets and calls Plan, which fills a list with points and returns
 * the number of targets reached. Begin and Step make the same plan in slices of a budget. Strokes
 * are judged by distance through Closest, or by the index at which they first come near a target.
 */
using System.Numerics;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Tests;

namespace Inkblade.Game.Tests.Autoplay;

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which suits the
/// allocation measurement further down.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class StrokePlannerTests
{
    /// <summary>
    /// A bare floor from (-8, -8) to (8, 12) in cells of 0.25, which is 64 by 80 cells, with a
    /// blocked rim of half a unit. Reset comes first because it lays out the cells that BlockBorder
    /// marks.
    /// </summary>
    private static StrokePlanner Arena()
    {
        var p = new StrokePlanner();
        p.Grid.Reset(new Vector2(-8, -8), new Vector2(8, 12), 0.25f);
        p.Grid.BlockBorder(0.5f);
        return p;
    }

    /// <summary>
    /// Measures to the segments, not just to the points, so a target passed between two points
    /// still counts as touched. A stroke of fewer than two points gives infinity, which fails a
    /// check for nearness.
    /// </summary>
    private static float Closest(List<Vector2> stroke, Vector2 point)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < stroke.Count; i++)
        {
            var a = stroke[i];
            var ab = stroke[i + 1] - a;
            // Projects the point onto the segment and clamps to its ends. From (0, 0) to (0, 4)
            // with the point (1, 5), 20 / 16 = 1.25 becomes 1, so the distance is taken from (0,
            // 4). A segment of no length uses its start, which avoids dividing by zero.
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
        // The last target is at 8, so the stroke has to run at least half a unit beyond it.
        Assert.True(stroke[^1].Y > 8.5f, $"ends at {stroke[^1]}");
        // The lower bound rules out doubled points and the upper one gaps, so the points come at a
        // fairly even spacing.
        for (int i = 1; i < stroke.Count; i++) Assert.InRange(Vector2.Distance(stroke[i - 1], stroke[i]), 0.2f, 0.41f);
    }

    [Fact]
    public void TheStrokeGoesAroundAWallAndKeepsItsClearance()
    {
        var p = Arena();
        // A wall across the middle, open on the right only.
        var center = new Vector2(-2, 2);
        var half = new Vector2(5, 0.25f);
        // The box covers x from -7 to 3. With its clearance of 0.8 it closes the left side up to
        // the rim and leaves a way through from about x = 3.8.
        p.Grid.AddBox(center, half, Vector2.UnitX, Vector2.UnitY, 0.8f, float.PositiveInfinity);
        p.AddTarget(new Vector2(0, 6));
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -4), stroke));

        Assert.True(Closest(stroke, new Vector2(0, 6)) < 0.05f);
        foreach (var pt in stroke)
        {
            // Distance from a point to the box: the part of each axis beyond the half size, zero
            // inside. For (4, 3) that is (1, 0.75), so 1.25. The limit of 0.75 leaves 0.05 of
            // slack under the clearance.
            var outside = Vector2.Max(Vector2.Abs(pt - center) - half, Vector2.Zero);
            Assert.True(outside.Length() >= 0.75f, $"{pt} is {outside.Length()} from the wall");
        }
    }

    [Fact]
    public void TheOrderIsTheShortestAndAHostageBetweenEnemiesIsPassedAtADistance()
    {
        var p = Arena();
        var hostage = new Vector2(0, 5);
        // The hostage stands on the straight line between the targets at z 1 and 9. The detour
        // round him makes the target at (3, 5) the natural one to take in between.
        p.Grid.AddCircle(hostage, 1.5f, float.PositiveInfinity);
        p.AddTarget(new Vector2(0, 9));
        p.AddTarget(new Vector2(0, 1));
        p.AddTarget(new Vector2(3, 5));
        var stroke = new List<Vector2>();

        Assert.Equal(3, p.Plan(new Vector2(0, -4), stroke));

        Assert.True(Closest(stroke, hostage) >= 1.45f);
        // Index of the first stroke point within 0.3 of the target. Plan has already reported all
        // three as reached, so the indices can be compared as an order of visit.
        int Near(Vector2 t) => stroke.FindIndex(s => Vector2.Distance(s, t) < 0.3f);
        Assert.True(Near(new Vector2(0, 1)) < Near(new Vector2(3, 5)));
        Assert.True(Near(new Vector2(3, 5)) < Near(new Vector2(0, 9)));
    }

    [Fact]
    public void AnEnclosedEnemyIsReportedAndTheOthersAreStillReached()
    {
        var p = Arena();
        var shut = new Vector2(5, 9);
        // The circle is centred on the target itself, so the target's own cell is blocked too.
        p.Grid.AddCircle(shut, 2f, float.PositiveInfinity);
        p.AddTarget(shut);
        p.AddTarget(new Vector2(-3, 3));
        var stroke = new List<Vector2>();

        // The return value counts the reached target, and the shut one turns up in Unreachable.
        Assert.Equal(1, p.Plan(new Vector2(0, -4), stroke));
        Assert.Equal(1, p.Unreachable);
        Assert.True(Closest(stroke, new Vector2(-3, 3)) < 0.05f);
    }

    [Fact]
    public void CostlyGroundIsAvoidedWhenAWayRoundIsCheap()
    {
        var p = Arena();
        var barrel = new Vector2(0, 2);
        // A finite cost leaves the cells passable at a price, unlike the infinite cost of walls.
        // Start, barrel and target share x = 0, so a straight stroke would cross the circle and
        // has to bend to pass this test.
        p.Grid.AddCircle(barrel, 1.2f, 20f);
        p.AddTarget(new Vector2(0, 6));
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -2), stroke));
        Assert.True(Closest(stroke, barrel) > 1.1f);
    }

    // A gate pair as the survey reports it: A at (ax, az) facing +z, B at (bx, bz) facing +z too (a straight carry).
    private static void Portal(StrokePlanner p, Vector2 a, Vector2 b)
    {
        // The path goes in one unit before A and comes out one unit past B. With A at (-3, -1) and
        // B at (-3, 6), entry is (-3, -2), exit is (-3, 7), and the pass adds 7.6 to z.
        var entry = a - new Vector2(0, 1f);
        var exit = b + new Vector2(0, 1f);
        var pass = Matrix4x4.CreateTranslation(new Vector3(b.X - a.X, 0, b.Y - a.Y + 0.6f));
        p.AddPortal(entry, exit, pass);
    }

    /// <summary>
    /// Closed, the wall spans the full width. Open, it ends at x = 5, or 5.8 with clearance, which
    /// leaves a narrow way along the right rim.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]    // a wall closes the far side: the gate is the only way
    [InlineData(false, 1)]   // the wall has a gap far to the right: the gate is shorter
    public void AStrokeGoesThroughAGatePairWhereThatIsTheOnlyOrTheShorterWayAndTheFingerDrawsPastTheNearGate(bool closed, int jumps)
    {
        var p = Arena();
        // A wall across z = 4, open at the far right unless closed.
        p.Grid.AddBox(new Vector2(closed ? 0 : -1.5f, 4), new Vector2(closed ? 8 : 6.5f, 0.25f), Vector2.UnitX, Vector2.UnitY, 0.8f, float.PositiveInfinity);
        var a = new Vector2(-3, -1);
        var b = new Vector2(-3, 6);
        Portal(p, a, b);
        var target = new Vector2(-2, 9);
        p.AddTarget(target);
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -5), stroke));

        Assert.Equal(jumps, p.JumpsTaken);
        // WorldStroke is where the hero goes and stroke is where the finger draws. They have equal
        // counts, so one index addresses the same moment in both.
        var path = p.WorldStroke;
        Assert.Equal(stroke.Count, path.Count);
        Assert.True(Closest(path.ToList(), target) < 0.05f);
        // The finger never goes beyond the wall: past the gate it draws below it, where the pair carries it up.
        Assert.All(stroke, pt => Assert.True(pt.Y < 4f, $"finger at {pt}"));
        // Ordinary points lie well under a unit apart, so the first gap above 3 is the jump. The
        // path leaps from z = -2 to 7, while the finger moves from -2 to 7 - 7.6 = -0.6 and so
        // just crosses the gate at -1.
        int jump = Enumerable.Range(1, path.Count - 1).First(i => Vector2.Distance(path[i - 1], path[i]) > 3f);
        Assert.True(Vector2.Distance(stroke[jump - 1], stroke[jump]) < 2f, "the finger jumps where the path does");
        Assert.True(stroke[jump].Y > a.Y && stroke[jump - 1].Y < a.Y, "the finger crosses the near gate's mouth");
    }

    [Fact]
    public void AGatePairThatIsTheLongerWayIsLeftAlone()
    {
        var p = Arena();
        // Walking straight to the target takes 7 units. The way to A's entry is nearly that long
        // already, and B lets out far beyond the target.
        Portal(p, new Vector2(-6, -1), new Vector2(6, 10));
        p.AddTarget(new Vector2(0, 2));
        var stroke = new List<Vector2>();

        Assert.Equal(1, p.Plan(new Vector2(0, -5), stroke));
        Assert.Equal(0, p.JumpsTaken);
        // Without a jump nothing is carried, so finger and world path are the same points.
        Assert.Equal(stroke, p.WorldStroke);
    }

    [Fact]
    public void PlanningAgainOnceTheBuffersHaveGrownAllocatesNothing()
    {
        var p = Arena();
        var stroke = new List<Vector2>();
        int Round()
        {
            // Each round rebuilds the whole scene, and the targets are cleared too, or the second
            // round would hold six of them.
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
        // The first round lets the buffers grow to the size this scene needs.
        Assert.Equal(3, Round());
        // Only the second round lies between the two readings; the assertion comes afterwards so
        // that its own allocations are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int reached = Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((3, 0L), (reached, allocated));
    }

    // A few targets (every order is tried) and many (nearest next, where each search stops at the nearest one).
    [Theory]
    [InlineData(3, 1)]
    [InlineData(3, 37)]
    [InlineData(12, 1)]
    [InlineData(12, 500)]
    public void APlanMadeALittleAtATimeIsThePlanMadeAtOnce(int targets, int budgetPerStep)
    {
        // Builds the same scene for both planners, so that the way of running them is the one
        // difference.
        StrokePlanner Planner()
        {
            var p = Arena();
            p.Grid.AddBox(new Vector2(-2, 2), new Vector2(5, 0.25f), Vector2.UnitX, Vector2.UnitY, 0.8f, float.PositiveInfinity);
            p.Grid.AddCircle(new Vector2(3, -2), 1.2f, 4f);
            // 5 and 12 share no factor, so twelve targets get twelve different x values from -6 to
            // 5. Target 3, for example, has 15 % 12 = 3 and lies at (-3, -1.1).
            for (int i = 0; i < targets; i++) p.AddTarget(new Vector2(-6 + (i * 5) % 12, -5 + i * 1.3f));
            return p;
        }
        var whole = new List<Vector2>();
        var atOnce = Planner();
        int reachedAtOnce = atOnce.Plan(new Vector2(0, -6), whole);

        var spread = Planner();
        var pieces = new List<Vector2>();
        spread.Begin(new Vector2(0, -6), pieces);
        int steps = 0;
        while (true)
        {
            // Step takes the budget by reference, so it is filled up again before each call.
            int budget = budgetPerStep;
            steps++;
            if (spread.Step(ref budget)) break;
            Assert.True(spread.IsPlanning);
            // The list stays empty until the plan is complete, so a caller cannot pick up half a
            // stroke.
            Assert.Empty(pieces);
        }

        Assert.Equal(targets, reachedAtOnce);
        Assert.Equal(reachedAtOnce, spread.Reached);
        Assert.Equal(whole, pieces);
        Assert.False(spread.IsPlanning);
        // With a budget of 1, more than a hundred steps show that the work was really spread out.
        if (budgetPerStep == 1) Assert.True(steps > 100, $"{steps} steps");
    }

    [Fact]
    public void WithManyTargetsTheStrokeTakesTheNearestNextEachTime()
    {
        var p = Arena();
        // Ten in a row across the floor, added from both ends inwards; the start is at the left end.
        int[] added = [0, 9, 1, 8, 2, 7, 3, 6, 4, 5];
        foreach (int i in added) p.AddTarget(new Vector2(-6.5f + i * 1.4f, 1f));
        var stroke = new List<Vector2>();

        Assert.Equal(10, p.Plan(new Vector2(-7.5f, 1f), stroke));

        // Index of the first point within 0.3 of target i, or -1. The targets are 1.4 apart, so
        // one point cannot count for two of them.
        int Reached(int i)
        {
            var target = new Vector2(-6.5f + i * 1.4f, 1f);
            for (int k = 0; k < stroke.Count; k++)
                if (Vector2.Distance(stroke[k], target) < 0.3f) return k;
            return -1;
        }
        // With the first index at 0 or more and each later one greater, every target is proved to
        // be reached.
        Assert.True(Reached(0) >= 0);
        for (int i = 1; i < 10; i++) Assert.True(Reached(i) > Reached(i - 1), $"target {i} at {Reached(i)}, the one before at {Reached(i - 1)}");
    }

    [Fact]
    public void TargetsPastTheEdgeOfTheViewGetAWalkTowardsTheNearestAndTheTargetsStay()
    {
        var p = Arena();
        // The top of the arena is off the screen: nothing up there can be reached from here.
        for (int cell = 0; cell < p.Grid.Count; cell++)
            if (p.Grid.Center(cell).Y > 5f) p.Grid.Block(cell);
        // Seen from (0, -4) this target is about 14.3 units away and the next one 15.5, so this is
        // the nearer.
        p.AddTarget(new Vector2(3, 10));
        p.AddTarget(new Vector2(-4, 11));
        var stroke = new List<Vector2>();
        Assert.Equal(0, p.Plan(new Vector2(0, -4), stroke));

        Assert.True(p.PlanTowardsNearestTarget(new Vector2(0, -4), stroke, 3f));
        // It ends at the open edge under the nearer target, not under the other one.
        var end = stroke[^1];
        // Cells with their centre above 5 are blocked, so the walk has to end just short of that
        // line.
        Assert.InRange(end.Y, 4.2f, 5f);
        Assert.InRange(end.X, 2f, 4f);
        // The targets are still there for the next look.
        Assert.Equal(0, p.Plan(new Vector2(0, -4), stroke));
        // Both targets are still counted, so the walk did not use them up.
        Assert.Equal(2, p.Unreachable);

        // Already standing at the edge under it: a walk would get nowhere.
        Assert.False(p.PlanTowardsNearestTarget(new Vector2(3, 4.5f), stroke, 3f));
    }
}
