using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Engine.Navigation;

/// <summary>
/// The walkable area of a level: holds a baked <see cref="NavGrid"/> and offers it to agents while enabled.
/// </summary>
public sealed class NavMeshSurface : Component
{
    // The enabled surfaces of one loop.
    private sealed class Registry
    {
        public readonly List<NavMeshSurface> Active = new();
    }

    public NavGrid? Grid { get; private set; }

    public NavBakeSettings Settings { get; set; } = new();

    /// <summary>How far above or below the floor an agent may stand and still count as on it.</summary>
    public float HeightTolerance { get; set; } = 1f;

    /// <summary>Bakes the floor rectangle [min, max] (world X, Z) at a height, with the given boxes in the way.</summary>
    public NavGrid BakeFromBoxes(Vector2 min, Vector2 max, float floorHeight, IReadOnlyList<NavObstacle> obstacles)
    {
        Grid = NavGridBaker.Bake(min, max, floorHeight, obstacles, Settings);
        return Grid;
    }

    /// <summary>
    /// Bakes the area of <paramref name="floor"/> (its top at the floor height) with every other static, solid,
    /// enabled collider under <paramref name="root"/> on <paramref name="obstacleMask"/> in the way. Boxes keep their
    /// turn; other shapes block their bounding box. Colliders under a rigidbody move, so they are left out.
    /// </summary>
    public NavGrid BakeFromColliders(Node root, Collider floor, int obstacleMask = LayerMask.Everything)
    {
        var b = floor.Bounds;
        return BakeFromColliders(root, new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z), b.Max.Y, obstacleMask, floor);
    }

    public NavGrid BakeFromColliders(Node root, Vector2 min, Vector2 max, float floorHeight, int obstacleMask = LayerMask.Everything,
        Collider? exclude = null)
    {
        var colliders = root.GetComponentsInChildren<Collider>();
        var obstacles = new List<NavObstacle>(colliders.Count);
        foreach (var c in colliders)
        {
            if (ReferenceEquals(c, exclude) || c.IsTrigger || !c.IsActiveAndEnabled) continue;
            if ((obstacleMask & (1 << c.Layer)) == 0) continue;
            if (c.Node.GetComponentInParent<Rigidbody>() is not null) continue;
            obstacles.Add(ToObstacle(c));
        }
        return BakeFromBoxes(min, max, floorHeight, obstacles);
    }

    private static NavObstacle ToObstacle(Collider c)
    {
        if (c is BoxCollider)
        {
            c.GetWorldPose(out var center, out var rotation);
            return new NavObstacle(center, c.LocalExtents(c.AbsScale()), rotation);
        }
        var b = c.Bounds;
        return new NavObstacle(b.Center, b.Extents);
    }

    public void SetGrid(NavGrid grid) => Grid = grid;

    protected override void OnEnable()
    {
        var active = Loop.Services.Get<Registry>().Active;
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => Loop.Services.Get<Registry>().Active.Remove(this);

    /// <summary>Whether a point stands on this surface's grid, near enough to a walkable cell.</summary>
    public bool Covers(Vector3 point, float snapDistance)
    {
        var grid = Grid;
        if (grid is null || MathF.Abs(point.Y - grid.Height) > HeightTolerance) return false;
        var min = grid.Min;
        var max = grid.Max;
        if (point.X < min.X || point.X > max.X || point.Z < min.Y || point.Z > max.Y) return false;
        return grid.TryFindNearestWalkable(point, snapDistance, out _);
    }

    /// <summary>The enabled surface of the loop under a point, or none.</summary>
    public static NavMeshSurface? Find(GameLoop loop, Vector3 point, float snapDistance)
    {
        var active = loop.Services.Get<Registry>().Active;
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.IsAlive() && s.Covers(point, snapDistance)) return s;
        }
        return null;
    }
}
