using System.Numerics;

namespace Inkblade.Engine.Navigation;

/// <summary>Bakes a <see cref="NavGrid"/> from a floor area and the boxes standing on it.</summary>
public static class NavGridBaker
{
    /// <summary>
    /// Cells of the floor rectangle [min, max] (world X, Z) at height <paramref name="floorHeight"/> are walkable
    /// unless an obstacle between step height and agent height covers them, grown by the agent radius; cells closer
    /// than the radius to the floor's edge are not walkable either.
    /// </summary>
    public static NavGrid Bake(Vector2 min, Vector2 max, float floorHeight, IReadOnlyList<NavObstacle> obstacles,
        NavBakeSettings? settings = null)
    {
        var s = settings ?? new NavBakeSettings();
        var size = max - min;
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / s.CellSize - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling(size.Y / s.CellSize - 1e-4f));
        var grid = new NavGrid(min, s.CellSize, width, depth, floorHeight);

        var blocking = new List<NavObstacle>();
        foreach (var o in obstacles)
        {
            var (lo, hi) = o.VerticalRange();
            if (hi > floorHeight + s.StepHeight && lo < floorHeight + s.AgentHeight) blocking.Add(o);
        }

        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = grid.CellCenter(x, z);
                bool ok = c.X - min.X >= s.AgentRadius && max.X - c.X >= s.AgentRadius
                       && c.Z - min.Y >= s.AgentRadius && max.Y - c.Z >= s.AgentRadius;
                if (ok)
                {
                    foreach (var o in blocking)
                    {
                        if (o.FootprintContains(c, s.AgentRadius))
                        {
                            ok = false;
                            break;
                        }
                    }
                }
                grid.SetWalkable(x, z, ok);
            }
        }
        return grid;
    }
}
