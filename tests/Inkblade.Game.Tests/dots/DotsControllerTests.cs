/*
 * Tests the chain of lines that DotsController lays from the hero through the dots: its links, its
 * wall check, the enemies it cuts, the route it hands over and the rings that mark targets. Each
 * chain test builds its own DotsFixture and, in most cases, puts the dots on Route, a layout whose
 * lines clear the wall. SetDotsPositions refreshes lines and hits at once, so results are read
 * without a step; only the ring test steps the host. The last test calls the segment helper alone.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Dots;

namespace Inkblade.Game.Tests.Dots;

public class DotsControllerTests
{
    private static Vector3 V(float x, float z) => new(x, 0f, z);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // Hero (0, 0) → D0 (0, 4) → D1 (6, 4) → D2 (6, 8): clear of the wall's 0.45 all the way.
    private static readonly Vector3[] Route = [V(0, 4), V(6, 4), V(6, 8)];

    [Fact]
    public void TheChainRunsFromTheHeroThroughTheDotsInOrder()
    {
        using var f = new DotsFixture();
        var pairs = f.Chain.Pairs;

        Assert.Equal(3, pairs.Count);
        Assert.Same(f.Hero, pairs[0].FirstDot);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(f.Dot(i).Node, pairs[i].SecondDot);
            if (i > 0) Assert.Same(f.Dot(i - 1).Node, pairs[i].FirstDot);
            // Each line hangs under its second end.
            Assert.Same(f.Dot(i).Node, pairs[i].redLine.Node.Parent);
            Assert.Equal(DotPair.LineNodeName, pairs[i].redLine.Node.Name);
        }
        Assert.True(f.Dot(0).IsEnabled);
        Assert.False(f.Dot(2).IsEnabled);

        var near = new List<Node>();
        f.Chain.GetNearDots(f.Dot(0), near);
        Assert.Equal(new[] { f.Hero, f.Dot(1).Node }, near);
        // The same list is passed again without being cleared, so GetNearDots has to drop the
        // earlier result itself; the last dot has one neighbour.
        f.Chain.GetNearDots(f.Dot(2), near);
        Assert.Equal(new[] { f.Dot(1).Node }, near);
        // The pair is given the other way round, D1 to D0, and still matches: direction does not
        // count.
        Assert.True(pairs[1].CheckPair(new DotPair(f.Dot(1).Node, f.Dot(0).Node)));
    }

    [Fact]
    public void ALineThroughAWallMakesTheSetupWrongUntilItIsMovedClear()
    {
        using var f = new DotsFixture();
        f.Chain.SetDotsPositions(Route);
        var settings = LinesSettings.Instance;
        var middle = f.Chain.Pairs[1];
        Assert.True(f.Chain.IsCurrentSetupCorrect());
        Assert.Equal(DotsSetup.Ready, f.Chain.Setup.Value);

        // D1 behind the wall: the line D0 → D1 crosses it; the others stay clear.
        f.Chain.SetDotsPositions([V(0, 4), V(1, 8), V(6, 8)]);
        Assert.False(f.Chain.IsCurrentSetupCorrect());
        Assert.Equal(DotsSetup.Crossing, f.Chain.Setup.Value);
        Assert.Equal(LineState.LineStateIntersection, middle.CurrentState);
        Assert.True(Looks(middle, settings.IntersectionLineMaterial));
        Assert.Equal(settings.LineSpeed, middle.redLine.SharedMaterial!.GetFloat(Engine.Rendering.Shaders.ScrollXSpeed));
        // Only the line at fault is listed, although the whole setup turns to Crossing.
        Assert.Equal(new[] { middle }, f.Chain.intersectedPairs);

        // Passing the wall's end by less than the sweep's 0.45 still counts as crossing.
        f.Chain.SetDotsPositions([V(0, 4), V(3.8f, 8), V(6, 8)]);
        Assert.False(f.Chain.IsCurrentSetupCorrect());

        f.Chain.SetDotsPositions(Route);
        Assert.True(f.Chain.IsCurrentSetupCorrect());
        Assert.Equal(LineState.LineStateDefault, middle.CurrentState);
        Assert.True(Looks(middle, settings.StandartLineMaterial));
    }

    [Fact]
    public void EachLineCutsTheEnemiesWithinReachInOrderAlongIt()
    {
        using var f = new DotsFixture();
        f.Chain.SetDotsPositions(Route);
        var pairs = f.Chain.Pairs;
        Node e1 = f.Enemy(1), e2 = f.Enemy(2), e3 = f.Enemy(3), e4 = f.Enemy(4);

        // Each enemy at the point of the line nearest to it, nearest to the line's first end first.
        Assert.Equal(new[] { e1, e2 }, pairs[0].IntersectedEnemies.Select(h => h.EnemyTransform));
        AssertNear(V(0, 1), pairs[0].IntersectedEnemies[0].HitPosition);
        AssertNear(V(0, 3), pairs[0].IntersectedEnemies[1].HitPosition);
        // E2 lies before this line's start: its nearest point is the start itself. E4 lies past its end, out of reach.
        Assert.Equal(new[] { e2, e3 }, pairs[1].IntersectedEnemies.Select(h => h.EnemyTransform));
        // E2 at (-0.5, 3) is about 1.12 from the start (0, 4), still within reach. E3 is about
        // 2.69 from the last line, which is too far, so that line lists E4 alone.
        AssertNear(V(0, 4), pairs[1].IntersectedEnemies[0].HitPosition);
        AssertNear(V(3.5f, 4), pairs[1].IntersectedEnemies[1].HitPosition);
        Assert.Equal(new[] { e4 }, pairs[2].IntersectedEnemies.Select(h => h.EnemyTransform));
        AssertNear(V(6, 7), pairs[2].IntersectedEnemies[0].HitPosition);

        // The lines hold five hits between them, but E2 is hit by two lines and counts once here.
        Assert.Equal(new HashSet<Node> { e1, e2, e3, e4 }, f.Chain.targetedEnemies);
    }

    [Fact]
    public void TheRouteListsEachEnemyOnceWhereTheChainFirstMeetsItAndUsesTheChainUp()
    {
        using var f = new DotsFixture();
        f.Chain.SetDotsPositions(Route);
        // Copied first, because CreatePositionsList empties Pairs and the lines are needed again
        // below.
        var lines = f.Chain.Pairs.ToList();

        var route = f.Chain.CreatePositionsList();

        // An entry without an enemy is a dot, the end of its line. E2 is also within reach of the
        // second line but is listed only for the first.
        Assert.Equal(new[] { f.Enemy(1), f.Enemy(2), null, f.Enemy(3), null, f.Enemy(4), null },
            route.Select(h => h.EnemyTransform));
        AssertNear(V(0, 4), route[2].HitPosition);
        AssertNear(V(3.5f, 4), route[3].HitPosition);
        AssertNear(V(6, 4), route[4].HitPosition);
        AssertNear(V(6, 8), route[6].HitPosition);

        // Used up: no more links, no more drags, and the lines keep their look whatever moves.
        Assert.Empty(f.Chain.Pairs);
        Assert.Equal(DotsSetup.Used, f.Chain.Setup.Value);
        // The ray goes through D0 itself, so the press is refused because the chain is used up and
        // not because it misses.
        Assert.False(f.Chain.PointerDown(0, f.Camera.ScreenPointToRay(f.Pixel(0, 4))));
        lines[1].SetLineState(LineState.LineStateIntersection);
        Assert.True(Looks(lines[1], LinesSettings.Instance.StandartLineMaterial));
    }

    [Fact]
    public void AShortListMovesTheDotsItHasEntriesForAndLeavesTheRest()
    {
        using var f = new DotsFixture();
        var before = f.Chain.GetDotPositions();

        f.Chain.SetDotsPositions([V(0, 4)]);

        // One position for three dots: D0 moves, and D1 and D2 keep the places they had before the
        // call.
        Assert.Equal(new[] { V(0, 4), before[1], before[2] }, f.Chain.GetDotPositions());
        Assert.Contains(f.T.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("1 positions for 3 dots"));
        // The moved dot's lines follow at once.
        AssertNear(V(0, 4) + new Vector3(0, DotPair.LineLift, 0), f.Chain.Pairs[0].redLine.GetPosition(DotPair.PointCount - 1));

        // Entries past the chain are ignored.
        f.Chain.SetDotsPositions([V(0, 4), V(6, 4), V(6, 8), V(9, 9)]);
        Assert.Equal(Route, f.Chain.GetDotPositions());
    }

    [Fact]
    public void RingsMarkTheEnemiesTheLasersCutAndLeaveWithThem()
    {
        using var f = new DotsFixture();
        var markers = f.Chain.GetComponent<DotsTargetMarkers>()!;
        var targeted = new List<int>();
        // Added after the fixture has stepped the host, so the list holds only what the calls
        // below announce.
        f.Chain.OnEnemiesTargeted.AddListener(list => targeted.Add(list.Count));

        f.Chain.SetDotsPositions(Route);
        f.T.Host.Step();
        Assert.Equal(4, markers.ShownCount);
        Assert.Equal(new[] { 4 }, targeted);
        var rings = f.Chain.Node.Children.Where(n => n.Name.StartsWith("CutMarker") && n.ActiveSelf).ToList();
        Assert.Equal(4, rings.Count);
        // The ring lies at the enemy, (6.5, 7), not at the hit point (6, 7) on the line. Height is
        // left out of the comparison.
        Assert.Contains(rings, r => Vector2.Distance(new Vector2(r.Position.X, r.Position.Z), new Vector2(6.5f, 7f)) < 1e-3f);

        // The same targets again announce nothing; fewer replace the rings.
        f.Chain.SetDotsPositions(Route);
        // The first line still cuts E1 and E2, while the other two now lead away from E3 and E4,
        // so the count falls from 4 to 2.
        f.Chain.SetDotsPositions([V(0, 4), V(-6, 8), V(-8, 8)]);
        f.T.Host.Step();
        Assert.Equal(new[] { 4, 2 }, targeted);
        Assert.Equal(2, markers.ShownCount);

        // A cut-down enemy's ring goes with it.
        f.Enemy(1).GetComponent<Inkblade.Game.Units.SimpleEnemy>()!.SimpleKill();
        f.T.Host.Step();
        Assert.Single(f.Chain.Node.Children, n => n.Name.StartsWith("CutMarker") && n.ActiveSelf);
    }

    [Theory]
    [InlineData(-2f, 1f, 1f)]   // before the start
    [InlineData(3f, 1f, 3f)]    // alongside
    [InlineData(9f, 0f, 4f)]    // past the end
    public void ThePointOfASegmentNearestToAPointStaysOnTheSegment(float px, float pz, float expectedX)
    {
        var a = V(1, 0);
        var b = V(4, 0);
        AssertNear(V(expectedX, 0), DotsController.ClosestPointOnLine(a, b, V(px, pz)));
        // A segment of no length has to give its own point. A division by its zero length would
        // produce NaN, which fails the distance check in AssertNear.
        AssertNear(a, DotsController.ClosestPointOnLine(a, a, V(px, pz)));
    }

    /// <summary>
    /// Compares colour and texture instead of the material reference, so a line with a material of
    /// its own also matches.
    /// </summary>
    private static bool Looks(DotPair pair, Engine.Rendering.Material material) =>
        pair.redLine.SharedMaterial!.Color == material.Color && pair.redLine.SharedMaterial.MainTexture == material.MainTexture;
}
