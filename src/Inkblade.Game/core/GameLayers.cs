using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Game.Core;

/// <summary>
/// The physics layer names the game knows and one single-bit mask per name, derived once from the project's
/// layer table so every part filters by the same masks. A name missing from the table gets bit 31.
/// </summary>
public static class GameLayers
{
    public const string GAME = "Game";
    public const string UI = "UI";
    public const string STATIC = "Static";
    public const string TRIGGER = "Trigger";
    public const string DYNAMIC = "Dynamic";
    public const string IGNORE_RAYCAST = "Ignore Raycast";
    public const string VEHICLE = "Vehicle";
    public const string GROUND = "Ground";
    public const string OBSTACLE = "Obstacle";
    public const string DEADLY = "Deadly";
    public const string HOLE_GROUND = "HoleGround";
    public const string ENEMIES = "Enemies";
    public const string ENEMY_ANIMATION = "EnemyAnimation";
    public const string DEATH = "DeathLayer";
    public const string AVOID_GROUND = "AvoidGroundObstacle";
    public const string VEHICLE_COLLIDER_ENVIRONMENTS = "VehicleColliderEnvironments";
    public const string WALL = "Wall";

    /// <summary>The masks of one run, computed once from its layer table.</summary>
    internal sealed class Masks
    {
        public int holeGround, staticLayer, dynamicLayer, ignoreRaycast, vehicleLayer, groundLayer, obstacleLayer,
            deadlyLayer, wallLayer, enemiesLayer, avoidGround, deathLayer, enemyAnimationLayer, uiLayer,
            vehicleColliderEnvironmentsLayer;
    }

    public static int UiLayer { get => M.uiLayer; }
    public static int StaticLayer { get => M.staticLayer; }
    public static int DynamicLayer { get => M.dynamicLayer; }
    public static int IgnoreRaycast { get => M.ignoreRaycast; }
    public static int VehicleLayer { get => M.vehicleLayer; }
    public static int GroundLayer { get => M.groundLayer; }
    public static int ObstacleLayer { get => M.obstacleLayer; }
    public static int DeadlyLayer { get => M.deadlyLayer; }
    public static int HoleGround { get => M.holeGround; }
    public static int EnemiesLayer { get => M.enemiesLayer; }
    public static int EnemyAnimationLayer { get => M.enemyAnimationLayer; }
    public static int DeathLayer { get => M.deathLayer; }
    public static int AvoidGround { get => M.avoidGround; }
    public static int VehicleColliderEnvironmentsLayer { get => M.vehicleColliderEnvironmentsLayer; }
    public static int WallLayer { get => M.wallLayer; }

    /// <summary>True when the bit of layer index <paramref name="sceneNodeLayer"/> (modulo 32) is set in the mask.</summary>
    public static bool CheckLayer(int sceneNodeLayer, int layerMask) => (layerMask & (1 << (sceneNodeLayer & 31))) != 0;

    /// <summary>The single-bit mask of a layer name: 1 shifted by its index modulo 32 (−1 for a missing name gives bit 31).</summary>
    public static int MaskOf(string layerName) => 1 << (LayerMask.NameToLayer(layerName) & 31);

    // Per run: a host may point at another content folder with another layer table.
    private static Masks M => RunState.Current.LayerMasks ??= Compute();

    private static Masks Compute()
    {
        var m = new Masks();
        m.holeGround = MaskOf(HOLE_GROUND);
        m.staticLayer = MaskOf(STATIC);
        m.dynamicLayer = MaskOf(DYNAMIC);
        m.ignoreRaycast = MaskOf(IGNORE_RAYCAST);
        m.vehicleLayer = MaskOf(VEHICLE);
        m.groundLayer = MaskOf(GROUND);
        m.obstacleLayer = MaskOf(OBSTACLE);
        m.deadlyLayer = MaskOf(DEADLY);
        m.wallLayer = MaskOf(WALL);
        m.enemiesLayer = MaskOf(ENEMIES);
        m.avoidGround = MaskOf(AVOID_GROUND);
        m.deathLayer = MaskOf(DEATH);
        m.enemyAnimationLayer = MaskOf(ENEMY_ANIMATION);
        m.uiLayer = MaskOf(UI);
        m.vehicleColliderEnvironmentsLayer = MaskOf(VEHICLE_COLLIDER_ENVIRONMENTS);
        return m;
    }
}
