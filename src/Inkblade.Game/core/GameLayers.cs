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

    private static bool _computed;
    private static int holeGround, staticLayer, dynamicLayer, ignoreRaycast, vehicleLayer, groundLayer, obstacleLayer,
        deadlyLayer, wallLayer, enemiesLayer, avoidGround, deathLayer, enemyAnimationLayer, uiLayer,
        vehicleColliderEnvironmentsLayer;

    static GameLayers()
    {
        // Once per run of the game; a new host may point at another content folder, so it starts over.
        ProcessState.RegisterReset(static () => _computed = false);
    }

    public static int UiLayer { get { Ensure(); return uiLayer; } }
    public static int StaticLayer { get { Ensure(); return staticLayer; } }
    public static int DynamicLayer { get { Ensure(); return dynamicLayer; } }
    public static int IgnoreRaycast { get { Ensure(); return ignoreRaycast; } }
    public static int VehicleLayer { get { Ensure(); return vehicleLayer; } }
    public static int GroundLayer { get { Ensure(); return groundLayer; } }
    public static int ObstacleLayer { get { Ensure(); return obstacleLayer; } }
    public static int DeadlyLayer { get { Ensure(); return deadlyLayer; } }
    public static int HoleGround { get { Ensure(); return holeGround; } }
    public static int EnemiesLayer { get { Ensure(); return enemiesLayer; } }
    public static int EnemyAnimationLayer { get { Ensure(); return enemyAnimationLayer; } }
    public static int DeathLayer { get { Ensure(); return deathLayer; } }
    public static int AvoidGround { get { Ensure(); return avoidGround; } }
    public static int VehicleColliderEnvironmentsLayer { get { Ensure(); return vehicleColliderEnvironmentsLayer; } }
    public static int WallLayer { get { Ensure(); return wallLayer; } }

    /// <summary>True when the bit of layer index <paramref name="sceneNodeLayer"/> (modulo 32) is set in the mask.</summary>
    public static bool CheckLayer(int sceneNodeLayer, int layerMask) => (layerMask & (1 << (sceneNodeLayer & 31))) != 0;

    /// <summary>The single-bit mask of a layer name: 1 shifted by its index modulo 32 (−1 for a missing name gives bit 31).</summary>
    public static int MaskOf(string layerName) => 1 << (PhysicsLayers.NameToLayer(layerName) & 31);

    private static void Ensure()
    {
        if (_computed) return;
        _computed = true;
        holeGround = MaskOf(HOLE_GROUND);
        staticLayer = MaskOf(STATIC);
        dynamicLayer = MaskOf(DYNAMIC);
        ignoreRaycast = MaskOf(IGNORE_RAYCAST);
        vehicleLayer = MaskOf(VEHICLE);
        groundLayer = MaskOf(GROUND);
        obstacleLayer = MaskOf(OBSTACLE);
        deadlyLayer = MaskOf(DEADLY);
        wallLayer = MaskOf(WALL);
        enemiesLayer = MaskOf(ENEMIES);
        avoidGround = MaskOf(AVOID_GROUND);
        deathLayer = MaskOf(DEATH);
        enemyAnimationLayer = MaskOf(ENEMY_ANIMATION);
        uiLayer = MaskOf(UI);
        vehicleColliderEnvironmentsLayer = MaskOf(VEHICLE_COLLIDER_ENVIRONMENTS);
    }
}
