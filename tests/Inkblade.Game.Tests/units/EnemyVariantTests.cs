/*
 * Runs the walker, runner, shooter and bullet templates through simulated time and checks how they
 * move, aim, kill and die. A test gets its scene from a UnitFixture, places units through a small
 * helper that loads the template and calls Initialize, then advances the clock with the fixture's
 * H and reads positions and states back. Chase and Shooter create the fixture themselves and
 * return it in a tuple, so their callers must take over disposal with a using declaration.
 * Expected distances come from speed times stepped seconds, with a tolerance for whole frames.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Navigation;
using Inkblade.Engine.Physics;
using Inkblade.Game.Control;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests.Control;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Units;

public class WalkerTests
{
    /// <summary>
    /// Waypoints go in before Initialize because that call sets up the walk: the first test finds
    /// the walker on its first waypoint straight afterwards, with no step in between. The order of
    /// the arguments is the order of the route.
    /// </summary>
    private static MovingEnemy Walker(UnitFixture f, float speed, params Vector3[] waypoints)
    {
        var node = Template.Load("Templates/Units/Walker").Instantiate();
        var walker = node.GetComponent<MovingEnemy>()!;
        walker.movingSpeed = speed;
        foreach (var p in waypoints) walker.movingBeacons.Add(new Node("Beacon") { Position = p });
        walker.Initialize(f.Character, f.Camera, f.Controller);
        return walker;
    }

    [Fact]
    public void AWalkerStopsWhereItIsWhileAimingAndThenWalksOnToTheSameWaypoint()
    {
        using var f = new UnitFixture();
        var a = new Vector3(-4, 0, 0);
        var b = new Vector3(4, 0, 0);
        var walker = Walker(f, 2f, a, b);
        Assert.Equal(a, walker.Node.Position);

        f.H.StepSeconds(1.5f);
        var stopped = walker.Node.Position;
        // At 2 units a second, 1.5 s gives 3 units, so from X -4 the nominal stop is -1. The range
        // leaves 0.3 for lost frames and 0.1 the other way.
        Assert.InRange(stopped.X, -1.3f, -0.9f);  // three units along, a frame or two lost on the empty first leg

        // The level's aim at the stopped hero pauses the walk in mid-leg.
        walker.AimAtPoint(f.Character.Position);
        Assert.True(walker.IsMovingPaused);
        f.H.StepSeconds(2f);
        Assert.Equal(stopped, walker.Node.Position);

        // Called off, it heads again for the waypoint it was going to: distance / speed seconds from where it stood.
        walker.StopAiming();
        Assert.False(walker.IsMovingPaused);
        // From about -1 to 4 is 5 units, so the leg takes about 2.5 s. Stepping 0.2 s less leaves
        // the walker about 0.4 short of b, which the next check wants to be more than 0.2.
        float leg = Vector3.Distance(stopped, b) / walker.movingSpeed;
        f.H.StepSeconds(leg - 0.2f);
        Assert.True(walker.Node.Position.X > stopped.X && walker.Node.Position.X < b.X - 0.2f, $"at {walker.Node.Position}");
        // This goes 0.05 s beyond the computed arrival, so the walker may already be 0.1 units
        // into the way back; the 0.15 tolerance covers that.
        f.H.StepSeconds(0.25f);
        Assert.True(Vector3.Distance(b, walker.Node.Position) < 0.15f, $"at {walker.Node.Position}");
        // Past the far end it turns round and walks back: the loop goes on.
        f.H.StepSeconds(1f);
        Assert.True(walker.Node.Position.X < b.X - 1f, $"at {walker.Node.Position}");
        // The index names the waypoint being walked to, so after the last one it has wrapped to 0
        // while the walker heads back to a.
        Assert.Equal(0, walker.CurrentMovingBeaconIndex);
    }

    /// <summary>
    /// Compares PredictPosition with the place really reached after the same time, first while
    /// walking and then while paused. The route is a square with sides of 3, so a forecast that
    /// merely extended the current direction would miss.
    /// </summary>
    [Fact]
    public void TheForecastOfAWalkMatchesWhereTheWalkerGetsRoundACorner()
    {
        using var f = new UnitFixture();
        var walker = Walker(f, 3f, new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 3), new Vector3(0, 0, 3));
        f.H.StepSeconds(0.5f);
        var expected = walker.PredictPosition(2f);  // four and a half units on, past the corner at (3, 0, 0)
        // With the first 0.5 s this makes 2.5 s at 3 units a second, 7.5 units in all: two sides
        // of 3 and 1.5 of the third, near (1.5, 0, 3).
        f.H.StepSeconds(2f);
        Assert.True(Vector3.Distance(expected, walker.Node.Position) < 0.15f, $"forecast {expected}, walker at {walker.Node.Position}");
        Assert.True(walker.Node.Position.Z > 0.5f);

        // While it aims it stands still, but the forecast is of the walk it will go back to.
        walker.AimAtPoint(f.Character.Position);
        var held = walker.Node.Position;
        // One second is 3 units: 1.5 to the corner at (0, 0, 3) and 1.5 down the closing side,
        // near (0, 0, 1.5). The forecast is taken during the pause and must hold from the moment
        // StopAiming resumes the walk.
        var ahead = walker.PredictPosition(1f);
        walker.StopAiming();
        f.H.StepSeconds(1f);
        Assert.True(Vector3.Distance(ahead, walker.Node.Position) < 0.15f, $"forecast {ahead}, walker at {walker.Node.Position}");
        // Guards against a forecast that just returns the paused position.
        Assert.NotEqual(held, ahead);
    }

    [Fact]
    public void AWalkerWithOneWaypointStandsStillAndAKilledOneStopsWalking()
    {
        using var f = new UnitFixture();
        var lone = Walker(f, 3f, new Vector3(5, 0, 5));
        var walker = Walker(f, 3f, new Vector3(-4, 0, 0), new Vector3(4, 0, 0));
        var loneStart = lone.Node.Position;
        f.H.StepSeconds(1f);
        Assert.Equal(loneStart, lone.Node.Position);
        // Aiming must still be accepted when there is no walk under way to pause.
        Assert.True(lone.AimAtPoint(f.Character.Position));

        walker.Kill(Vector3.UnitZ, false);
        // Read straight after Kill, with no step between, so any further movement of the root node
        // during the next second shows up as a difference.
        var fallen = walker.Node.Position;
        f.H.StepSeconds(1f);
        Assert.Equal(fallen, walker.Node.Position);
        Assert.False(walker.IsLegRunning);
    }
}

public class RunnerTests
{
    /// <summary>A runner and the shipped hero on a baked floor with a wall between them.</summary>
    private static (UnitFixture f, RunnerEnemy runner, MainCharacter hero) Chase(Vector3 runnerAt)
    {
        var f = new UnitFixture();
        var level = new Node("Level");
        Template.Load("Templates/Arena/Wall").Instantiate(level).Position = new Vector3(0, 0, 4);
        var nav = new Node("NavMesh", level).AddComponent<LevelNavMesh>();
        nav.areaSize = new Vector2(20, 20);
        // The wall has to be in the level before this call, since the baked floor is what makes
        // the runner's route bend round it. Hero and runner are added afterwards.
        nav.Bake();
        var hero = HeroFixture.SpawnHero(level, new Vector3(0, 0, -4));
        var node = Template.Load("Templates/Units/Runner").Instantiate(level);
        node.Position = runnerAt;
        var runner = node.GetComponent<RunnerEnemy>()!;
        // Comes after the node is placed, so that the chase begins from runnerAt.
        runner.Initialize(hero.Node, f.Camera, f.Controller);
        return (f, runner, hero);
    }

    [Fact]
    public void ARunnerGoesRoundTheWallAndShootsTheHeroWhenItGetsThere()
    {
        var (f, runner, hero) = Chase(new Vector3(0, 0, 8));
        using var _ = f;
        // Real-time pace, whatever the slow motion: running speed over the slow-running scale.
        Assert.Equal(runner.runningSpeed / 0.2f, runner.Agent!.Speed, 3);

        float closest = float.PositiveInfinity;
        // At most 600 steps, ended early by the hero's death. The wall check runs after each step,
        // so a brief cut through the wall fails too, not just a wrong end position.
        for (int i = 0; i < 60 * 10 && hero.IsAlive; i++)
        {
            f.H.Step();
            var p = runner.Node.Position;
            // The wall spans x -0.5..0.5 at z 3.5..4.5: the way goes round it, never through.
            if (p.Z > 3.5f && p.Z < 4.5f) Assert.True(MathF.Abs(p.X) > 0.5f, $"runner went through the wall at {p}");
            closest = MathF.Min(closest, Vector3.Distance(p, hero.Node.Position));
        }
        Assert.False(hero.IsAlive, $"the runner never caught the hero (closest {closest})");
        Assert.True(runner.HasCaughtCharacter);
        // The distance is also sampled after the step in which the hero dies, so this shows that
        // the runner came within catchDistance before the kill; 0.05 allows for the movement
        // within a frame.
        Assert.True(closest <= runner.catchDistance + 0.05f);
    }

    [Fact]
    public void TheChaseStopsWhenTheRunnerDiesAndADashingHeroIsNotCaught()
    {
        var (f, runner, hero) = Chase(new Vector3(3, 0, 0));
        using var _ = f;
        f.H.StepSeconds(0.3f);
        var before = runner.Node.Position;
        Assert.True(Vector3.Distance(before, new Vector3(3, 0, 0)) > 0.3f, "the runner did not set off");

        // Dashing, the hero settles the meeting with the sword, not the runner with its gun.
        hero.CurrentState.Value = CharacterState.CharacterStateRunning;
        f.H.StepSeconds(3f);
        Assert.True(hero.IsAlive);
        Assert.False(runner.HasCaughtCharacter);

        runner.Kill(Vector3.UnitZ, true);
        // The agent must be gone as soon as Kill returns, before another step could move the body
        // along its path.
        Assert.False(runner.Agent.IsAlive());
        var fallen = runner.Node.Position;
        // Puts the hero back into a state in which he can be caught and gives the runner a new
        // place to go, so that its standing still can be put down to the kill alone.
        hero.CurrentState.Value = CharacterState.CharacterStateStanding;
        hero.Node.Position = new Vector3(-6, 0, -6);
        f.H.StepSeconds(2f);
        Assert.Equal(fallen, runner.Node.Position);
        Assert.True(hero.IsAlive);
    }
}

public class ShooterTests
{
    /// <summary>A shooter at the origin looking along +X, its beam running 10 units from its gun.</summary>
    private static (UnitFixture f, ShooterEnemy shooter, MainCharacter hero, Node beam) Shooter()
    {
        var f = new UnitFixture();
        var node = Template.Load("Templates/Units/Shooter").Instantiate();
        // A yaw of 90 degrees turns forward from +Z to +X. The hero starts at Z -6, well to the
        // side of the beam, until a test moves him in.
        node.Rotation = Rotations.Euler(0, 90, 0);
        var shooter = node.GetComponent<ShooterEnemy>()!;
        var hero = HeroFixture.SpawnHero(position: new Vector3(0, 0, -6));
        shooter.Initialize(hero.Node, f.Camera, f.Controller);
        // The beam's node is handed out separately because Kill empties Lasers, and a test still
        // needs the node afterwards to see that it was destroyed.
        return (f, shooter, hero, shooter.Lasers[0].Node);
    }

    [Fact]
    public void TheBeamKillsOnlyTheHeroAndMakesItsShooterFire()
    {
        var (f, shooter, hero, beam) = Shooter();
        using var _ = f;
        var animator = shooter.GetComponentInChildren<Animator>()!;
        f.H.Step(3);
        Assert.Equal("Aim", animator.CurrentStateName);
        Assert.Same(shooter, shooter.Lasers[0].CurrentEnemy);
        // Its aim shows attention, not curiosity.
        var speech = shooter.SpeechController!;
        // The point lies on the +X line the shooter already faces, so aiming does not swing the
        // beam away.
        shooter.AimAtPoint(new Vector3(6, 0, 0));
        f.H.Step(2);
        Assert.Equal("Attention", speech.CurrentAnimation?.Node.Name);
        shooter.StopAiming();
        // Lets the attention emotion play out; otherwise the later check that the shot shows no
        // emotion would find this one still running or queued.
        f.H.StepSeconds(2.5f);

        // A walker and a hostage standing in the beam come to no harm.
        var walker = f.Spawn<SimpleEnemy>("Templates/Units/Walker", new Vector3(5, 0, 0));
        var hostage = f.Spawn<Hostage>("Templates/Units/Hostage", new Vector3(7, 0, 0));
        f.H.StepSeconds(0.5f);
        Assert.True(walker.IsActive() && hostage.IsActive() && hero.IsAlive);

        // At X 4 the hero stands nearer the gun than the walker at 5 and the hostage at 7, so
        // neither is between him and the shooter.
        hero.Node.Position = new Vector3(4, 0, 0);
        f.H.StepSeconds(0.2f);
        Assert.False(hero.IsAlive);
        Assert.True(walker.IsActive() && hostage.IsActive());
        // The shot goes off at once and sends a bullet along the beam.
        Assert.Equal("Shot", animator.CurrentStateName);
        Assert.NotNull(FindBullet());
        // Its shot shows nothing.
        Assert.True(speech.CurrentAnimation is null && speech.QueuedCount == 0);
        Assert.True(beam.IsAlive());
    }

    [Fact]
    public void AnIdleHeroInTheBeamLivesAndAKilledShootersBeamsGoBeforeItFalls()
    {
        var (f, shooter, hero, beam) = Shooter();
        using var _ = f;
        hero.CurrentState.Value = CharacterState.CharacterStateIdle;
        hero.Node.Position = new Vector3(4, 0, 0);
        f.H.StepSeconds(0.3f);
        Assert.True(hero.IsAlive);

        hero.Node.Position = new Vector3(0, 0, -6);
        // The hero must be out of the beam before he stops being idle, or the still living shooter
        // would kill him and spoil the second half.
        f.H.StepSeconds(0.1f);
        hero.CurrentState.Value = CharacterState.CharacterStateStanding;
        shooter.Kill(Vector3.UnitZ, true);
        Assert.True(beam.IsDestroyed);
        Assert.Empty(shooter.Lasers);
        f.H.Step();
        // The same spot and the same 0.3 s as before, but now with a standing hero: he survives
        // because the beam has gone, not because of his state.
        hero.Node.Position = new Vector3(4, 0, 0);
        f.H.StepSeconds(0.3f);
        Assert.True(hero.IsAlive);
    }

    /// <summary>
    /// Quarter-unit spacing shifts the beam against the places where the hero's physics steps fall,
    /// so one lucky alignment cannot hide a step that jumps over it.
    /// </summary>
    [Theory]
    [InlineData(5.0f)]
    [InlineData(5.25f)]
    [InlineData(5.5f)]
    [InlineData(5.75f)]
    [InlineData(6.0f)]
    [InlineData(6.25f)]
    [InlineData(6.5f)]
    public void AHeroDashingInSlowMotionDoesNotSlipThroughAThinBeam(float beamZ)
    {
        using var f = new UnitFixture();
        // As in play: the slow-running scale, with the physics step shrunk alike.
        f.H.Time.TimeScale = 0.2f;
        // 0.02 × 0.2 is 0.004 scaled seconds, which at this time scale is again one physics step
        // per 0.02 real seconds.
        f.H.Time.FixedDeltaTime = 0.02f * 0.2f;
        var beam = Template.Load("Templates/Units/Laser").Instantiate();
        beam.Position = new Vector3(-5, 1.5f, beamZ);
        beam.Rotation = Rotations.Euler(0, 90, 0);
        // Stretched to 10 and turned to +X from X -5, the beam reaches X 5 and crosses the hero's
        // path at its middle.
        beam.LocalScale = new Vector3(1, 1, 10);
        int touched = 0;
        beam.GetComponent<WeaponLaser>()!.Touched += _ => touched++;
        var hero = HeroFixture.SpawnHero();
        var path = HeroFixture.StraightPath(Vector3.Zero, 12f);

        hero.AnimateCurrentSetup(path);
        Assert.True(f.H.StepUntil(() => !hero.IsAlive, 2f), "the hero ran through the beam");
        Assert.True(touched >= 1);
        // Ties the death to the beam: for a beam at 5 he must fall between 3 and 6.5, far short of
        // the end of the 12-unit path.
        Assert.InRange(hero.Node.Position.Z, beamZ - 2f, beamZ + 1.5f);
    }

    /// <summary>
    /// Searches the scene's root nodes, since a fired bullet is not a child of its shooter. A
    /// destroyed bullet is passed over, and null means that none is in flight.
    /// </summary>
    private static ShooterEnemyBullet? FindBullet()
    {
        foreach (var root in Engine.Core.GameLoop.Current.Scene.Roots)
            if (root.GetComponent<ShooterEnemyBullet>() is { } bullet && !bullet.IsDestroyed) return bullet;
        return null;
    }
}

public class BulletTests
{
    /// <summary>
    /// Returns a bullet that has not been fired; it hangs where it is put until Shot gives it a
    /// direction.
    /// </summary>
    private static ShooterEnemyBullet Bullet(Vector3 at)
    {
        var bullet = Template.Load("Templates/Units/Bullet").Instantiate<ShooterEnemyBullet>()!;
        bullet.Node.Position = at;
        return bullet;
    }

    /// <summary>
    /// Finds the effect by name among the scene's roots: it has to outlive the bullet, so it cannot
    /// hang below the bullet's node. Null when there is none.
    /// </summary>
    private static Node? Explosion()
    {
        foreach (var root in Engine.Core.GameLoop.Current.Scene.Roots)
            if (root.Name == "BulletExplosion" && !root.IsDestroyed) return root;
        return null;
    }

    [Fact]
    public void AFlyingBulletExplodesOnAWallAndAHangingOneWaitsUntilTheHeroRunsIntoIt()
    {
        using var f = new UnitFixture();
        var wall = Template.Load("Templates/Arena/Wall").Instantiate();
        wall.Position = new Vector3(6, 0, 0);
        var hanging = Bullet(new Vector3(0, 1.1f, 4));
        var flying = Bullet(new Vector3(0, 1.2f, 0));
        Vector3? burst = null;
        // Subscribed before Shot so that the hit point is caught; the bullet's own node is
        // destroyed by the time the test looks.
        flying.Exploded += (_, at) => burst = at;
        flying.Shot(Vector3.UnitX);

        Assert.True(f.H.StepUntil(() => flying.IsDestroyed, 2f));
        f.H.Step();
        Assert.NotNull(burst);
        Assert.InRange(burst!.Value.X, 5f, 5.6f);  // on the wall's face, which stands at 5.5
        var effect = Explosion();
        Assert.NotNull(effect);
        Assert.Equal(burst.Value + new Vector3(0, 0.1f, 0), effect!.Position);

        Assert.False(hanging.IsDestroyed);
        Assert.Equal(new Vector3(0, 1.1f, 4), hanging.Node.Position);
        // He appears at the hanging bullet's X and Z with the bullet at body height, so they
        // overlap without either moving, and both must be gone within 0.2 s.
        var hero = HeroFixture.SpawnHero(position: new Vector3(0, 0, 4));
        hero.CurrentState.Value = CharacterState.CharacterStateStanding;
        f.H.StepSeconds(0.2f);
        Assert.False(hero.IsAlive);
        Assert.True(hanging.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0.05f)]
    public void ABulletFliesAtTheSameRealSpeedInSlowMotion(float timeScale)
    {
        using var f = new UnitFixture();
        f.H.Time.TimeScale = timeScale;
        // Shrinking the step with the scale keeps 50 physics steps in a real second: at 0.05 the
        // step is 0.001 and a real second holds 0.05 scaled seconds.
        f.H.Time.FixedDeltaTime = 0.02f * timeScale;
        var bullet = Bullet(new Vector3(0, 1.2f, -20));
        bullet.Shot(Vector3.UnitZ);
        f.H.StepSeconds(1f);
        // flySpeed 2 over the slow-running scale 0.2: ten units a real second.
        Assert.InRange(bullet.Node.Position.Z - -20f, 9.6f, 10.4f);
    }
}
