/*
 * Follows a unit from the frozen ragdoll that Initialize leaves, through Kill, to the body at
 * rest, and checks the blood and slash effects that go with it. The effects are looked up by name
 * as children of the unit's node, so their presence and absence mark the stages: splashes at the
 * kill, a puddle once the body lies still. What Kill does at once is checked before any step; the
 * push, the fall and the fading need simulated time.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Units;

public class SimpleUnitTests
{
    [Fact]
    public void InitializeFreezesTheRagdollAndLeavesTheCheckColliderOn()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        f.H.Step(2);

        var bodies = enemy.Node.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(MannequinBuilder.Bones.Count, bodies.Count);
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        // While frozen the joints are cut from their partners; the unit has to remember those,
        // because Kill must connect them again.
        Assert.All(enemy.Node.GetComponentsInChildren<CharacterJoint>(), j => Assert.Null(j.ConnectedBody));
        var colliders = enemy.Node.GetComponentsInChildren<Collider>();
        Assert.Single(colliders, c => c.Enabled);
        // The one collider left on is the unit's own checkCollider, not a bone's, so a living unit
        // can still be touched while its ragdoll is off.
        Assert.Same(enemy.checkCollider, colliders.Single(c => c.Enabled));
        Assert.True(enemy.IsActive());
        Assert.True(enemy.GetComponentInChildren<Animator>()!.Enabled);
    }

    [Fact]
    public void KilledUnitFallsAsARagdollPushedInTheBlowDirectionThenLeavesAPuddleAtRest()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        f.H.Step(5);
        // The first body in tree order is the hips, the root of the ragdoll, whose movement stands
        // for that of the whole body.
        var hips = enemy.Node.GetComponentsInChildren<Rigidbody>()[0];
        var start = hips.Node.Position;

        enemy.Kill(new Vector3(1, 0, 0), withBlood: true);

        Assert.True(enemy.IsKilled);
        Assert.False(enemy.IsActive());
        Assert.False(enemy.GetComponentInChildren<Animator>()!.Enabled);
        Assert.All(enemy.Node.GetComponentsInChildren<Rigidbody>(), b => Assert.False(b.IsKinematic));
        Assert.All(enemy.Node.GetComponentsInChildren<CharacterJoint>(), j => Assert.NotNull(j.ConnectedBody));
        Assert.True(f.H.Log.Contains("enemy died"));
        Assert.NotNull(enemy.Node.FindChild("BloodSplash"));
        Assert.NotNull(enemy.Node.FindChild("SwordSplash"));
        Assert.Null(enemy.Node.FindChild("BloodPuddle"));

        // The push lands on the next physics step, along +X and upwards.
        var stepAtKill = f.H.Time.FixedTime;
        // Waits for the fixed clock to advance, as a frame may pass without a physics step and the
        // velocity would then still be unchanged.
        Assert.True(f.H.StepUntil(() => f.H.Time.FixedTime > stepAtKill, 0.1f));
        var v = hips.Velocity;
        Assert.True(v.X > 5f && v.Y > 0f && MathF.Abs(v.Z) < v.X * 0.2f, $"push velocity {v}");

        Assert.True(f.H.StepUntil(() => enemy.Node.FindChild("BloodPuddle") is not null, 10f), "no puddle once the body came to rest");
        // The puddle and the second freeze belong together: once at rest the bodies are kinematic
        // again and can no longer be pushed.
        Assert.All(enemy.Node.GetComponentsInChildren<Rigidbody>(), b => Assert.True(b.IsKinematic));
        Assert.True(hips.Node.Position.X > start.X + 1f, $"thrown only to {hips.Node.Position}");
        var puddle = enemy.Node.FindChild("BloodPuddle")!;
        Assert.Equal(0.05f, puddle.Position.Y, 2);
    }

    [Fact]
    public void ASecondInitializeKeepsTheJointPartnersSoTheKillStillReassemblesTheBody()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        f.H.Step(2);
        // By now the joints are already disconnected, so this call must not overwrite the
        // remembered partners with null, or the killed body would fall apart.
        enemy.Initialize(f.Character, f.Camera, f.Controller);
        f.H.Step(2);

        enemy.Kill(Vector3.UnitX, false);

        Assert.All(enemy.Node.GetComponentsInChildren<CharacterJoint>(), j => Assert.NotNull(j.ConnectedBody));
        Assert.Single(f.Died);
    }

    [Fact]
    public void WithoutGroundBelowTheEffectsSitAtTheUnitsOwnHeight()
    {
        using var f = new UnitFixture();
        // A ledge the body lands on that is not "Ground": the rays down find nothing.
        var ledge = new Node("Ledge") { Position = new Vector3(100, 1.5f, 3) };
        // Centred at 1.5 with a height of 1, the ledge has its top at 2, exactly where the unit
        // stands.
        ledge.AddComponent<BoxCollider>().Size = new Vector3(6, 1, 6);
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(100, 2f, 3));
        f.H.Step(3);

        enemy.Kill(new Vector3(0.2f, 0, 0), true);
        var splash = enemy.Node.FindChild("BloodSplash")!;
        // Without a ground hit the unit's own height of 2 takes its place: 0.05 above it for the
        // blood, 1.6 above it for the sword splash.
        Assert.Equal(2.05f, splash.Position.Y, 3);
        Assert.Equal(3.6f, enemy.Node.FindChild("SwordSplash")!.Position.Y, 3);

        Assert.True(f.H.StepUntil(() => enemy.Node.FindChild("BloodPuddle") is not null, 10f));
        // The puddle falls back to the unit's node as well, X and Z included, not to where the
        // ragdoll came to lie.
        Assert.True(Vector3.Distance(new Vector3(100, 2.05f, 3), enemy.Node.FindChild("BloodPuddle")!.Position) < 1e-3f);
    }

    [Fact]
    public void ACutFlashesABrightArcAtTheCutFacingTheCameraThatGoesOnRealTime()
    {
        using var f = new UnitFixture();
        var cut = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        var blown = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(4, 0, 3));
        f.H.Step(3);

        cut.Kill(new Vector3(1, 0, 0), withBlood: true);
        // The counterexample: a bloodless blow straight down must leave no slash.
        blown.Kill(new Vector3(0, -1, 0), withBlood: false);

        Assert.Null(blown.Node.FindChild("SlashFlash"));
        var flash = cut.Node.FindChild("SlashFlash")!;
        Assert.Equal(new Vector3(0, SimpleUnit.CutHeight, 3), flash.Position);
        // Its face (the arc's plane) looks at the camera, so the whole arc is seen.
        var towardsCamera = Vector3.Normalize(f.Camera.Node.Position - flash.Position);
        // The arc lies flat in its node's plane, so Up is its normal; a dot product above 0.999
        // means within about 2.6 degrees of the camera's direction.
        Assert.True(Vector3.Dot(flash.Up, towardsCamera) > 0.999f);
        var arcs = flash.GetComponentsInChildren<Inkblade.Game.Objects.SlashFlash>();
        Assert.NotEmpty(arcs);
        Assert.All(arcs, a => Assert.True(a.IsPlaying && a.Node.GetComponent<Inkblade.Engine.Rendering.MeshRenderer>()!.Enabled));

        // Slow motion does not hold it: gone after a fraction of a real second, and the effect removed after it.
        f.H.Time.TimeScale = 0.05f;
        // At scale 0.05 this is just 0.015 scaled seconds, so an effect on the slowed clock would
        // hardly have begun.
        f.H.StepSeconds(0.3f);
        // The node may already be removed, so IsAlive is asked before IsPlaying; a removed arc
        // counts as finished.
        Assert.All(arcs, a => Assert.False(a.Node.IsAlive() && a.IsPlaying));
        Assert.True(f.H.StepUntil(() => cut.Node.FindChild("SlashFlash") is null, 1f));
    }
}
