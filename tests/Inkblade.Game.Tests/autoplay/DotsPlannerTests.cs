/*
 * Checks DotsPlanner on bare geometry, with no game host. Arena prepares the grid, with or without
 * a wall, and each test adds its targets and calls Plan, which returns how many are cut and fills
 * the list of dot places.
 */
using System.Numerics;
using Inkblade.Game.Autoplay;

namespace Inkblade.Game.Tests.Autoplay;

public class DotsPlannerTests
{
    /// <summary>
    /// The wall covers x from -7 to 3 and y from 1.75 to 2.25, on a floor running from x = -8 to 8.
    /// </summary>
    private static readonly Vector2 WallCenter = new(-2, 2), WallHalf = new(5, 0.25f);

    private static DotsPlanner Arena(bool withWall)
    {
        var p = new DotsPlanner();
        p.Grid.Reset(new Vector2(-8, -8), new Vector2(8, 12), 0.25f);
        p.Grid.BlockBorder(0.5f);
        // A wall across the middle, open on the right only.
        if (withWall) p.Grid.AddBox(WallCenter, WallHalf, Vector2.UnitX, Vector2.UnitY, 0.8f, float.PositiveInfinity);
        return p;
    }

    /// <summary>
    /// Tests 101 evenly spaced points and fails if one lies less than 0.5 from the wall on both
    /// axes, that is within x -7.5 to 3.5 and y 1.25 to 2.75.
    /// </summary>
    private static bool ClearOfWall(Vector2 a, Vector2 b)
    {
        for (int i = 0; i <= 100; i++)
        {
            var q = Vector2.Lerp(a, b, i / 100f) - WallCenter;
            if (MathF.Abs(q.X) < WallHalf.X + 0.5f && MathF.Abs(q.Y) < WallHalf.Y + 0.5f) return false;
        }
        return true;
    }

    [Fact]
    public void DotsGoOntoTheEnemiesWhenOneStraightChainCutsThemAll()
    {
        var p = Arena(withWall: false);
        p.AddTarget(new Vector2(0, 2));
        p.AddTarget(new Vector2(0, 6));
        p.AddTarget(new Vector2(4, 6));
        var places = new List<Vector2>();

        Assert.Equal(3, p.Plan(new Vector2(0, -4), dotCount: 2, places));

        // Hero → the far enemy straight through the near one, then across to the last.
        Assert.Equal(new[] { new Vector2(0, 6), new Vector2(4, 6) }, places);
    }

    [Fact]
    public void AChainBendsOnOpenFloorRoundAWallAwayFromTheEnemiesSnapReach()
    {
        var p = Arena(withWall: true);
        var target = new Vector2(0, 6);
        p.AddTarget(target);
        var places = new List<Vector2>();
        var start = new Vector2(0, -4);

        // The straight way up x = 0 meets the wall at y = 2, so one of the two dots has to be
        // spent on the bend.
        Assert.Equal(1, p.Plan(start, dotCount: 2, places));

        Assert.Equal(2, places.Count);
        Assert.True(Vector2.Distance(places[0], target) > p.SnapReach, $"the bend at {places[0]} would snap onto the enemy");
        Assert.True(places[0].X > WallCenter.X + WallHalf.X, $"the bend at {places[0]} is not past the wall's open end");
        Assert.True(ClearOfWall(start, places[0]) && ClearOfWall(places[0], places[1]));
        // The last leg only has to pass within CutReach; the second dot need not sit on the enemy.
        Assert.True(DotsPlanner.DistanceToSegment(target, places[0], places[1]) <= p.CutReach);
    }
}
