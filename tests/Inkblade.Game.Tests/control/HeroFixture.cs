/*
 * Builds the scene pieces shared by the hero tests: the hero from its template, a camera rig, a
 * straight path and an enemy that notes what is done to it. Each builder takes an optional parent
 * node and returns the component a test goes on to use. The camera rig and the enemy are assembled
 * on inactive nodes and switched on last. A unit then goes through Ready, which ties it to the
 * hero's node, the rig's camera and a controller.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Effects;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Splines;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Control;

/// <summary>The shipped hero on an empty floor, with a camera rig and a straight path to run.</summary>
public static class HeroFixture
{
    public static MainCharacter SpawnHero(Node? parent = null, Vector3 position = default)
    {
        var hero = Template.Load("Templates/Hero/Hero").Instantiate<MainCharacter>(parent)!;
        hero.Node.Position = position;
        return hero;
    }

    public static CameraBehaviour SpawnCamera(Node? parent = null)
    {
        // Inactive while it is put together, so the behaviour first becomes active with its camera
        // and shaker already assigned.
        var rig = new Node("CameraRig", parent, active: false);
        var behaviour = rig.AddComponent<CameraBehaviour>();
        var camNode = new Node("Main Camera", rig);
        behaviour.mainCamera = camNode.AddComponent<Camera>();
        behaviour.shaker = camNode.AddComponent<CameraShaker>();
        rig.SetActive(true);
        return behaviour;
    }

    /// <summary>A straight path along +Z from <paramref name="start"/>, <paramref name="length"/> units long.</summary>
    public static SplineController StraightPath(Vector3 start, float length, Node? parent = null)
    {
        var spline = Spline.Create(parent ?? new Node("Path"));
        // One segment for every five units begun, and at least one: 47 units give ceil(9.4) = 10
        // segments, so 11 points 4.7 units apart.
        int segments = Math.Max(1, (int)MathF.Ceiling(length / 5f));
        for (int i = 0; i <= segments; i++) spline.AddPoint(start + new Vector3(0, 0, length * i / segments));
        // A length of zero has just added two points on the same spot; they are replaced by a
        // single one, so the path has no segment at all.
        if (length <= 0f)
        {
            spline.ClearPoints();
            spline.AddPoint(start);
        }
        // Shares the spline's parent, so a test can turn the path through path.Node.Parent.
        var controller = new Node("PathController", spline.Node.Parent).AddComponent<SplineController>();
        controller.Spline = spline;
        return controller;
    }

    /// <summary>An enemy that records what is done to it, with a kinematic box on the enemies layer.</summary>
    public static RecordingEnemy SpawnEnemy(Vector3 position, Node? parent = null)
    {
        var node = new Node("Enemy", parent, active: false) { Layer = 10, Position = position };
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        // Half the height of 1.8, so the box stands on the node's origin instead of being sunk
        // into the floor.
        box.Center = new Vector3(0, 0.9f, 0);
        node.AddComponent<Rigidbody>().IsKinematic = true;
        var enemy = node.AddComponent<RecordingEnemy>();
        enemy.checkCollider = box;
        node.SetActive(true);
        return enemy;
    }

    /// <summary>Units only count as live once set up against a character and a camera.</summary>
    public static T Ready<T>(T unit, MainCharacter hero, CameraBehaviour camera, IEnemyController? controller = null) where T : SimpleUnit
    {
        // Without a controller the unit reports to a stub that ignores deaths.
        unit.Initialize(hero.Node, camera.mainCamera!, controller ?? NoController.Instance);
        return unit;
    }

    private sealed class NoController : IEnemyController
    {
        public static readonly NoController Instance = new();
        public void EnemyDied(SimpleEnemy enemy) { }
    }

    /// <summary>
    /// Height is dropped from both vectors first, so only the direction over the ground counts; +Z
    /// to +X is +90 degrees.
    /// </summary>
    public static float SignedYaw(Vector3 from, Vector3 to) =>
        Rotations.SignedAngle(new Vector3(from.X, 0, from.Z), new Vector3(to.X, 0, to.Z), Vector3.UnitY);

    public static float TimeScale => GameLoop.Current.Time.TimeScale;

    public static void EnsureTimeScaleManager() => _ = TimeScaleManager.Instance;
}

/// <summary>
/// Aiming and shooting are only recorded, as those overrides do not call the base, while Initialize
/// and Kill record and then run the real behaviour.
/// </summary>
public class RecordingEnemy : SimpleEnemy
{
    public readonly List<Vector3> kills = new();
    /// <summary>
    /// The element named target holds the shotDirection passed to Shot.
    /// </summary>
    public readonly List<(Vector3 target, float delay)> shots = new();
    public int initializeCount, aimAtTransformCount, aimAtPointCount, stopAimingCount;
    /// <summary>
    /// The answer AimAtPoint gives; set it to false to play an enemy that cannot aim there.
    /// </summary>
    public bool aims = true;

    public override void Initialize(Node character, Camera levelCamera, IEnemyController controller)
    {
        initializeCount++;
        base.Initialize(character, levelCamera, controller);
    }

    public override void AimAtTransform(Node aimTransform) => aimAtTransformCount++;

    public override bool AimAtPoint(Vector3 position)
    {
        aimAtPointCount++;
        return aims;
    }

    public override void StopAiming() => stopAimingCount++;

    public override void Shot(Vector3 shotDirection, float shotDelay) => shots.Add((shotDirection, shotDelay));

    public override void Kill(Vector3 forceDirection, bool withBlood)
    {
        // Checked before recording, so a blow to an enemy already killed adds no entry.
        if (IsKilled) return;
        kills.Add(forceDirection);
        base.Kill(forceDirection, withBlood);
    }
}

/// <summary>A deadly thing such as a bullet, on a kinematic body so it meets the hero's volumes.</summary>
public sealed class TestBullet : Component, IDeadly
{
    public bool active = true;
    public int animateCount;

    public Node DeadlyNode => Node;
    public bool IsActive() => active;
    public void Animate() => animateCount++;
}
