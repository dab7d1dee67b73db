/*
 * Checks what objects set off and in which order: an explosive barrel, an activator with a list of
 * targets, and a frozen crate that sets off a barrel when released. UnitFixture supplies the host,
 * spawns units and collects those that died. Effects are spread over several frames, so the tests
 * stop at chosen steps and check the states in between.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Objects;
using Inkblade.Game.Tests.Units;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Objects;

public class ObjectTests
{
    /// <summary>
    /// Starts at rest, so any sideways speed found later came from the blast.
    /// </summary>
    private static Rigidbody LooseBox(Vector3 position)
    {
        var node = new Node("Box") { Layer = LayerMask.NameToLayer("Obstacle"), Position = position };
        node.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return node.AddComponent<Rigidbody>();
    }

    private static ExplosiveObject Barrel(Vector3 position)
    {
        var node = Template.Load("Templates/Objects/ExplosiveBarrel").Instantiate();
        node.Position = position;
        return node.GetComponent<ExplosiveObject>()!;
    }

    [Fact]
    public void ExplosionThrowsNearbyBodiesReleasesFrozenOnesAndKillsUnitsInReachOnce()
    {
        using var f = new UnitFixture();
        var barrel = Barrel(Vector3.Zero);
        var box = LooseBox(new Vector3(2, 0.25f, 0));
        // Pairs of bodies and units stand on either side of the blast's reach: the box at 2 and
        // the enemy at 3 are hit, this box at 9 and the hostage at 7 are not.
        var far = LooseBox(new Vector3(9, 0.25f, 0));
        var crateNode = Template.Load("Templates/Objects/FrozenCrate").Instantiate();
        crateNode.Position = new Vector3(0, 2.5f, -2);
        var crate = crateNode.GetComponent<Rigidbody>()!;
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(-3, 0, 0));
        var outOfReach = f.Spawn<Hostage>("Templates/Units/Hostage", new Vector3(0, 0, 7));
        f.H.StepSeconds(0.5f);
        Assert.True(crate.IsKinematic);

        // Each call arms a timer, yet the barrel may go off only once. The checks below place the
        // blast between 0.9 and 1.1 s after this.
        barrel.Activate();
        barrel.Activate();
        Assert.True(barrel.IsActivated.Value);
        f.H.StepSeconds(0.9f);
        Assert.False(barrel.IsExploded);
        // Stops on the very step of the explosion. Stepping further would hide the state in which
        // the crate is already free but the enemy is still alive.
        Assert.True(f.H.StepUntil(() => barrel.IsExploded, 0.2f));

        // The frozen crate drops at the blast; the throw follows a frame later, then the barrel is gone.
        Assert.False(crate.IsKinematic);
        Assert.Null(crateNode.GetComponent<FreezePositionObject>());
        Assert.False(enemy.IsKilled);
        Assert.NotNull(f.H.Scene.Find("Explosion"));
        f.H.Step(3);
        Assert.False(barrel.IsAlive());
        Assert.True(enemy.IsKilled);
        Assert.Equal([enemy], f.Died);
        Assert.False(outOfReach.IsKilled);
        Assert.True(far.Velocity.Length() < 1e-3f, "a body out of reach was thrown");
        Assert.True(box.Velocity.X > 0.1f && box.Velocity.Y > 0.05f, $"box thrown at {box.Velocity}");
        Assert.True(crate.Velocity.Y > -0.5f && crate.Velocity.Z < 0f, $"crate thrown at {crate.Velocity}");

        // The extra armed timer finds the barrel gone; nothing happens twice.
        f.H.StepSeconds(1.5f);
        Assert.Single(f.Died);
        Assert.Equal(1, f.H.Log.Lines.Count(l => l.Text == "enemy died"));
    }

    [Fact]
    public void BodyStraightAboveTheCentreIsThrownAtTheSteepestAllowedAngle()
    {
        using var f = new UnitFixture();
        var barrel = Barrel(Vector3.Zero);
        // Puts the centre exactly under the box, which leaves no horizontal direction to throw
        // along.
        barrel.explosionCenter = barrel.Node;
        var box = LooseBox(new Vector3(0, 3, 0));
        box.UseGravity = false;
        f.H.Step(2);

        barrel.Explode();
        f.H.Step(3);

        var v = box.Velocity;
        Assert.True(v.Y > 0f);
        // Comparisons with NaN are false, so this also fails if normalising the zero-length
        // horizontal direction spoiled the velocity.
        Assert.True(MathF.Abs(v.X) < 1e-3f && MathF.Abs(v.Z) < 1e-3f, $"thrown at {v}");
    }

    [Fact]
    public void ActivatorSetsOffItsListInOrderAndKillsListedUnitsWithoutBlood()
    {
        using var f = new UnitFixture();
        var order = new List<string>();
        var activatorNode = new Node("Switch");
        // The full name is needed because System has an Activator class too.
        var activator = activatorNode.AddComponent<Inkblade.Game.Objects.Activator>();
        var unit = f.Spawn<Hostage>("Templates/Units/Hostage", new Vector3(0, 0, 3));
        f.H.Step(5);
        // Fetched before the kill, so the speed can be read from the same body afterwards.
        var hips = unit.Node.GetComponentsInChildren<Rigidbody>()[0];
        activator.objectsToActivate.Add(new Probe("first", order));
        activator.objectsToActivate.Add(unit);
        // An empty entry must be skipped without ending the run, which the probe after it proves.
        activator.objectsToActivate.Add(null);
        activator.objectsToActivate.Add(new Probe("last", order));

        activator.ActivateAll();

        Assert.Equal(["first", "last"], order);
        Assert.True(unit.IsKilled);
        Assert.Null(unit.Node.FindChild("BloodSplash"));
        Assert.Null(unit.Node.FindChild("SwordSplash"));
        // The downward blow loses its vertical part: the body goes straight up.
        var stepAtKill = f.H.Time.FixedTime;
        // A frame need not contain a physics step, so this waits until the fixed clock has moved
        // before reading the speed.
        Assert.True(f.H.StepUntil(() => f.H.Time.FixedTime > stepAtKill, 0.1f));
        Assert.True(hips.Velocity.Y > 0.5f && MathF.Abs(hips.Velocity.X) < 0.2f && MathF.Abs(hips.Velocity.Z) < 0.2f, $"{hips.Velocity}");
        Assert.True(f.H.StepUntil(() => unit.Node.FindChild("BloodPuddle") is not null, 10f), "no puddle after a bloodless kill");
    }

    [Fact]
    public void ReleasedFrozenObjectFallsSetsOffItsListAndCannotBeSetOffAgain()
    {
        using var f = new UnitFixture();
        var pair = Template.Load("Templates/Objects/CrateOverBarrel").Instantiate();
        var crate = pair.Find("FrozenCrate")!;
        var barrel = pair.Find("ExplosiveBarrel")!.GetComponent<ExplosiveObject>()!;
        var frozen = crate.GetComponent<FreezePositionObject>()!;
        f.H.StepSeconds(0.5f);
        Assert.Equal(2.2f, crate.Position.Y, 3);

        frozen.Activate();
        frozen.Activate();
        // The barrel is armed inside the call itself, while the freezing component is removed only
        // by the next step. The second call above therefore reaches a component that still exists.
        Assert.True(barrel.IsActivated.Value);
        f.H.Step();
        Assert.Null(crate.GetComponent<FreezePositionObject>());
        // Shorter than the barrel's fuse of about a second, so the drop is due to gravity and not
        // to the blast.
        f.H.StepSeconds(0.4f);
        Assert.True(crate.Position.Y < 2.0f, "the released crate did not fall");
    }

    private sealed class Probe(string name, List<string> order) : IActivatable
    {
        public void Activate() => order.Add(name);
    }
}
