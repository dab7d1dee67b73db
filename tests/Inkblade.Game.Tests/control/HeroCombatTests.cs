/*
 * Covers what the hero does to enemies, obstacles and hostages it meets, and how bullets, pits and
 * hostages end its run. Each test builds its own host and scene with the fixture's helpers, then
 * either calls the hero's trigger methods directly, which leaves positions free to choose, or lets
 * it dash along a straight path and meet things through physics. Tests that expect a level restart
 * first start a game flow with CountRestarts and read the count just before and just after the
 * wait is over.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Units;
using static Inkblade.Game.Tests.Control.HeroFixture;

namespace Inkblade.Game.Tests.Control;

public class HeroCombatTests
{
    private const float Frame = 1f / 60f;

    private sealed class RecordingHostage : Hostage
    {
        /// <summary>
        /// Stays null until Kill runs, so asserting true fails both for a kill without blood and
        /// for no kill at all.
        /// </summary>
        public bool? withBlood;

        public override void Kill(Vector3 forceDirection, bool withBlood)
        {
            this.withBlood = withBlood;
            base.Kill(forceDirection, withBlood);
        }
    }

    /// <summary>A running game flow (it builds the first shipped level) whose restarts are counted.</summary>
    private static Func<int> CountRestarts(TestHost t)
    {
        var manager = new Node("GameManager").AddComponent<GameManager>();
        t.Host.StepUntil(() => manager.CurrentLevel.Value is not null, 1f);
        int resets = 0;
        GameManager.OnGameReset += () => resets++;
        // Returns a function, not a number, so the caller reads the current count each time it
        // asks.
        return () => resets;
    }

    /// <summary>
    /// The rows fit a kill radius of 2: at distance 0.5 the angle is 10 + 70 × 0.5 / 2 = 27.5°, and
    /// at 1 it is 45° whether the enemy stands ahead or to the right. At distance 3 the sum would
    /// be 115°, but it is held at 80°.
    /// </summary>
    [Theory]
    // Straight ahead the blow goes right, 10° plus 70° per kill radius of distance.
    [InlineData(0f, 0.5f, 27.5f)]
    [InlineData(0f, 1f, 45f)]
    [InlineData(0f, 3f, 80f)]
    [InlineData(1f, 0f, 45f)]
    // To the left at the kill radius or beyond: 80° to the left.
    [InlineData(-2f, 0f, -80f)]
    [InlineData(-3f, 1f, -80f)]
    public void AKillThrowsTheEnemyToItsSideByAnAngleThatGrowsWithDistance(float x, float z, float expectedYaw)
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var enemy = Ready(SpawnEnemy(new Vector3(x, 0, z)), hero, SpawnCamera());
        t.Host.Step();

        hero.KillUnit(enemy);

        // Assert.Single returns the one recorded direction and fails if the enemy was killed twice
        // or not at all.
        var direction = Assert.Single(enemy.kills);
        Assert.Equal(expectedYaw, SignedYaw(Vector3.UnitZ, direction), 1);
        Assert.Equal(1f, direction.Length(), 3);
        Assert.True(enemy.IsKilled);
    }

    /// <summary>
    /// Here the sideways offset sets the angle, not the distance: four units straight ahead still
    /// gives 10°, while an offset of 2 gives 80° although the box is only one unit ahead.
    /// </summary>
    [Theory]
    // On the line of travel: 10° right whatever the distance; two units aside: 80° to that side.
    [InlineData(0f, 0.5f, 10f)]
    [InlineData(0f, 4f, 10f)]
    [InlineData(2f, 1f, 80f)]
    [InlineData(-2f, 1f, -80f)]
    public void AnObstacleIsPushedToItsSideAndUpwardsAtFortyFiveDegrees(float x, float z, float expectedYaw)
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var box = Obstacle(new Vector3(x, 0.5f, z));
        t.Host.Step();

        hero.OnKillRadiusTriggered(box.collider);
        // A physics step lasts 0.02 s, longer than a frame of 1/60 s, so a single frame might hold
        // none; two frames cover 0.033 s and hold at least one.
        t.Host.Step(2);

        var v = box.body.Velocity;
        Assert.Equal(expectedYaw, SignedYaw(Vector3.UnitZ, v), 1);
        var horizontal = new Vector3(v.X, 0, v.Z).Length();
        // Equal vertical and horizontal parts make the 45°. The 2.4 checked below is therefore the
        // horizontal part alone, and the full speed is about 3.4.
        Assert.Equal(1f, v.Y / horizontal, 2);
        // Force over one step: 12000 × 0.02 / 100 kg along the (not normalised) push direction.
        Assert.Equal(2.4f, horizontal, 1);
    }

    [Fact]
    public void AnObstacleIsPushedOncePerRun()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var box = Obstacle(new Vector3(0, 0.5f, 2));
        var path = StraightPath(Vector3.Zero, 1f);
        t.Host.Step();

        hero.OnKillRadiusTriggered(box.collider);
        t.Host.Step(2);
        // Takes away the first push, so any speed found after the second trigger would have to
        // come from a second push.
        box.body.Velocity = Vector3.Zero;
        hero.OnKillRadiusTriggered(box.collider);
        t.Host.Step(2);
        Assert.True(box.body.Velocity.Length() < 0.05f, $"pushed twice: {box.body.Velocity}");

        // Starting a run is what allows the same box to be pushed again.
        hero.AnimateCurrentSetup(path);
        hero.OnKillRadiusTriggered(box.collider);
        t.Host.Step(2);
        // While running the world is slowed, and so is the step the force acts over.
        Assert.True(box.body.Velocity.Length() > 0.3f, $"not pushed again: {box.body.Velocity}");
    }

    [Fact]
    public void OnlyEnemiesEnteringTheKillVolumeDuringTheRunAreKilled()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var camera = SpawnCamera();
        var alreadyInside = Ready(SpawnEnemy(new Vector3(0, 0, 0.6f)), hero, camera);
        var onThePath = Ready(SpawnEnemy(new Vector3(0, 0, 15f)), hero, camera);
        var path = StraightPath(Vector3.Zero, 30f);
        // These frames let the kill volume register the near enemy before the run, so its overlap
        // does not count as an entry during the run. The other enemy stands halfway along the path
        // and is entered on the way.
        t.Host.Step(3);

        hero.AnimateCurrentSetup(path);
        bool stood = t.Host.StepUntil(() => hero.CurrentState.Value == CharacterState.CharacterStateStanding, 5f);

        Assert.True(stood);
        Assert.Empty(alreadyInside.kills);
        Assert.False(alreadyInside.IsKilled);
        Assert.Single(onThePath.kills);
    }

    /// <summary>
    /// A duration of zero switches an effect off: the second row has no hit stop, and the third no
    /// shake, since both its shake times are zero.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0.2f, true, true)]
    [InlineData(0f, 0f, 0.2f, false, true)]
    [InlineData(0.2f, 0f, 0f, true, false)]
    public void AKillStopsTheWorldForAMomentOfRealTimeAndShakesTheCamera(
        float hitStop, float shakeIn, float shakeOut, bool expectHitStop, bool expectShake)
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var camera = SpawnCamera();
        hero.SetCamera(camera);
        var enemy = Ready(SpawnEnemy(new Vector3(0, 0, 1)), hero, camera);
        hero.Settings.hitStopFrameDuration = hitStop;
        hero.Settings.shakeInDuration = shakeIn;
        hero.Settings.shakeOutDuration = shakeOut;
        t.Host.Step();
        // Sets a slowed world of 0.2 first, so the test can tell the hit stop's 0.1 from the scale
        // that must come back afterwards.
        TimeScaleManager.Instance!.SetTimeScaleDesc(new TimeScaleDesc(true, 10, 0.2f, 0f));

        hero.KillUnit(enemy);

        Assert.Equal(expectShake ? 1 : 0, camera.shaker!.ActiveShakes);
        Assert.Equal(expectHitStop ? 0.1f : 0.2f, TimeScale, 4);
        // At 0.15 s the stop of 0.2 s still holds, and at 0.25 s it is over. Counted in slowed
        // time at a scale of 0.1 it would last 2 s, so the second check shows that real time is
        // used.
        t.Host.StepSeconds(0.15f);
        Assert.Equal(expectHitStop ? 0.1f : 0.2f, TimeScale, 4);
        t.Host.StepSeconds(0.1f);
        Assert.Equal(0.2f, TimeScale, 4);
    }

    /// <summary>
    /// The state is set directly, without a run. A bullet that kills is animated once, one that
    /// meets an idle hero is not, and dying leaves the state as it was.
    /// </summary>
    [Theory]
    [InlineData(CharacterState.CharacterStateIdle, false)]
    [InlineData(CharacterState.CharacterStateStanding, true)]
    [InlineData(CharacterState.CharacterStateRunning, true)]
    public void ALiveBulletKillsTheHeroUnlessItIsIdle(CharacterState state, bool dies)
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var bullet = new Node("Bullet").AddComponent<TestBullet>();
        var bulletCollider = bullet.Node.AddComponent<SphereCollider>();
        t.Host.Step();
        hero.CurrentState.Value = state;

        hero.OnDeathColliderTriggered(bulletCollider);

        Assert.Equal(!dies, hero.IsAlive);
        Assert.Equal(dies ? 1 : 0, bullet.animateCount);
        Assert.Equal(state, hero.CurrentState.Value);
    }

    [Fact]
    public void DeathReleasesTheRagdollThrowsItAndRestartsTheLevelOnceAfterTheWait()
    {
        using var t = new TestHost();
        var restarts = CountRestarts(t);
        var hero = SpawnHero();
        t.Host.Step();
        Assert.All(hero.allBodies, b => Assert.True(b.IsKinematic));
        // Alive, every solid part of the figure shows through whatever hides it; the fallen body does not.
        var parts = hero.Node.GetComponentsInChildren<Inkblade.Engine.Rendering.MeshRenderer>();
        Assert.True(parts.Count >= 10);
        Assert.All(parts, p => Assert.Equal(hero.hiddenSilhouetteColor, p.SilhouetteWhenHidden));

        hero.Death(new Vector3(5, 0, 0));
        hero.Death(new Vector3(-5, 0, 0));
        t.Host.StepSeconds(0.1f);

        Assert.False(hero.IsAlive);
        Assert.All(parts, p => Assert.Null(p.SilhouetteWhenHidden));
        // Assert.All passes on an empty list, so the count is checked first; the throw is also
        // read from the second body.
        Assert.True(hero.allBodies.Count >= 2);
        Assert.All(hero.allBodies, b => Assert.False(b.IsKinematic));
        Assert.False(hero.animator.IsAlive());
        // A force over one step, not an impulse: a nudge along the throw, the second throw ignored.
        Assert.True(hero.allBodies[1].Velocity.X > 0.05f, $"thrown with {hero.allBodies[1].Velocity}");
        foreach (var bone in hero.allBodies)
        {
            var c = bone.Node.GetComponent<Collider>()!;
            Assert.True(c.Enabled && !c.IsTrigger, $"{bone.Node.Name} still a ghost");
        }
        // The bones turn solid, but the two volumes that detect kills and deaths must remain
        // triggers.
        Assert.True(hero.characterKillingCollider!.IsTrigger && hero.deathCollider!.IsTrigger);
        // The fatal moment slows the world to the debug option's value over 0.3 s.
        t.Host.StepSeconds(0.25f);
        Assert.Equal(0.2f, TimeScale, 3);

        // With 0.1 s and 0.25 s already stepped, this ends 0.1 s before the waiting time is over,
        // and the next 0.2 s ends 0.1 s after it. The count of one also shows that the second
        // Death call started no second restart.
        t.Host.StepSeconds(hero.Settings.CharacterDeathWaitingTime - 0.45f);
        Assert.Equal(0, restarts());
        t.Host.StepSeconds(0.2f);
        Assert.Equal(1, restarts());
    }

    [Fact]
    public void TouchingAHostageKillsItEndsTheRunAndRestartsWhileTheHeroLives()
    {
        using var t = new TestHost();
        var restarts = CountRestarts(t);
        var hero = SpawnHero();
        var path = StraightPath(Vector3.Zero, 40f);
        // Stands 50 units off the path, so the dash cannot touch it and the direct trigger call is
        // the contact tested. The node is inactive until its check collider is assigned.
        var hostageNode = new Node("Hostage", active: false) { Layer = 22, Position = new Vector3(50, 0, 0) };
        var hostageCollider = hostageNode.AddComponent<BoxCollider>();
        var hostage = hostageNode.AddComponent<RecordingHostage>();
        hostage.checkCollider = hostageCollider;
        hostageNode.SetActive(true);
        Ready(hostage, hero, SpawnCamera());
        t.Host.Step();
        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(0.5f);

        hero.OnDeathColliderTriggered(hostageCollider);
        // Read right after the contact and compared exactly later, so even a short slide after the
        // stop would fail the test.
        float z = hero.Node.Position.Z;
        t.Host.StepSeconds(0.3f);

        Assert.True(hostage.IsKilled);
        Assert.True(hostage.withBlood);
        Assert.Equal(CharacterState.CharacterStateStanding, hero.CurrentState.Value);
        Assert.Equal(z, hero.Node.Position.Z);
        Assert.True(hero.IsAlive);
        // Together with the 0.3 s above this ends 0.2 s before the waiting time is over; the last
        // 0.3 s carries it 0.1 s past.
        t.Host.StepSeconds(hero.Settings.CharacterDeathWaitingTime - 0.5f);
        Assert.Equal(0, restarts());
        t.Host.StepSeconds(0.3f);
        Assert.Equal(1, restarts());
    }

    [Theory]
    // Across the path: the hero falls in where the hole is drawn, not a sword's reach before it.
    [InlineData(0f, true)]
    // Beside the path, its edge 0.9 from the hero's line: inside the sword's reach, clear of the body.
    [InlineData(2.9f, false)]
    public void APitTakesTheHeroOnlyWhenTheBodyGoesOverItsEdge(float pitX, bool falls)
    {
        using var t = new TestHost();
        var restarts = CountRestarts(t);
        var hero = SpawnHero();
        var pit = new Node("Pit") { Layer = 17, Position = new Vector3(pitX, 0, 10) };
        var hole = pit.AddComponent<BoxCollider>();
        // Centred at z = 10, the hole spans z 8 to 12, and its top lies at y = 0.1, just above the
        // floor. The range 7.5 to 12 checked below lets the body go over the near edge before its
        // centre does.
        hole.Size = new Vector3(4, 1.2f, 4);
        hole.Center = new Vector3(0, -0.5f, 0);
        hole.IsTrigger = true;
        var path = StraightPath(Vector3.Zero, 30f);
        t.Host.Step();

        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(1.5f);

        Assert.Equal(!falls, hero.IsAlive);
        Assert.Equal(falls ? FailureCause.Fell : FailureCause.None, hero.Failure.Value);
        if (!falls)
        {
            Assert.True(hero.Node.Position.Z > 25f);
            return;
        }
        // The fall is seen: the hero drops out of sight over the hole, and the level restarts after the wait.
        Assert.True(hero.Node.Position.Y < -2f, $"hero at {hero.Node.Position}");
        Assert.InRange(hero.Node.Position.Z, 7.5f, 12f);
        Assert.Equal(0, restarts());
        // Part of the wait passed within the 1.5 s above, so a full waiting time is enough as the
        // limit.
        Assert.True(t.Host.StepUntil(() => restarts() > 0, hero.Settings.CharacterDeathWaitingTime));
    }

    /// <summary>
    /// Death comes 0.1 s into the wind-up, and a further second leaves time for a dash that was not
    /// cancelled to show. The throw points straight up, so it adds no movement along z itself.
    /// </summary>
    [Fact]
    public void DyingDuringTheWindUpCancelsTheDash()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var path = StraightPath(Vector3.Zero, 30f);
        t.Host.Step();

        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(0.1f);
        hero.Death(Vector3.UnitY);
        t.Host.StepSeconds(1f);

        Assert.Equal(0f, hero.Node.Position.Z, 3);
    }

    /// <summary>
    /// Gravity and drag are off so that the velocity read after a push comes from the push alone;
    /// the mass of 100 is the divisor in the expected speed. The node becomes active once the body
    /// is set up.
    /// </summary>
    private static (Collider collider, Rigidbody body) Obstacle(Vector3 position)
    {
        var node = new Node("Box", active: false) { Layer = 13, Position = position };
        var collider = node.AddComponent<BoxCollider>();
        var body = node.AddComponent<Rigidbody>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.Drag = 0f;
        node.SetActive(true);
        return (collider, body);
    }
}
