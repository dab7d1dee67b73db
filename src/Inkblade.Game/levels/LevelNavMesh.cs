using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Navigation;
using Inkblade.Game.Core;

namespace Inkblade.Game.Levels;

/// <summary>
/// Bakes the level's walkable grid for runners: a floor rectangle centred on this node, at its height, with the
/// level's walls and fixed obstacles cut out. It bakes once the level's colliders are in place.
/// </summary>
public sealed class LevelNavMesh : Component
{
    /// <summary>Width (x) and depth (z) of the walkable rectangle.</summary>
    public Vector2 areaSize = new(20f, 30f);

    private NavMeshSurface? _surface;

    public NavMeshSurface Surface => _surface ??= GetComponent<NavMeshSurface>() ?? Node.AddComponent<NavMeshSurface>();

    protected override void Start()
    {
        if (Surface.Grid is null) Bake();
    }

    public NavGrid Bake()
    {
        // The level it belongs to; on its own, whatever it was placed under.
        var root = Node.GetComponentInParent<BaseLevel>()?.Node ?? Node.Parent ?? Node;
        var center = new Vector2(Node.Position.X, Node.Position.Z);
        var half = areaSize * 0.5f;
        int mask = GameLayers.WallLayer | GameLayers.ObstacleLayer | GameLayers.StaticLayer;
        return Surface.BakeFromColliders(root, center - half, center + half, Node.Position.Y, mask);
    }
}
