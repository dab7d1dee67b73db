/*
 * Tests how a SimpleEnemy aims, shoots and dies, and when a unit's update hooks run. Enemies are
 * spawned by a UnitFixture, which also supplies the character, collects the units that died and
 * steps the clock. StepSeconds counts real seconds, so with a lowered TimeScale the scaled clock
 * gets a smaller share of them. Turns are measured as the angle still left to the target, and each
 * wait is chosen to fall just before or after the earliest or latest moment the settings allow.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Units;
using MTweens;

namespace Inkblade.Game.Tests.Units;

public class SimpleEnemyTests
{
    /// <summary>
    /// Degrees left until the enemy faces the target, 0 when it does. Targets are kept at the
    /// enemy's height, because a height difference would add pitch to the angle.
    /// </summary>
    private static float AngleTo(SimpleEnemy enemy, Vector3 target) =>
        Rotations.Angle(enemy.Node.Rotation, Rotations.LookRotation(target - enemy.Node.Position));

    [Fact]
    public void AimAtPointTurnsLinearlyWithinTheSettingsDurationAndStopAimingHoldsTheRotation()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        var target = new Vector3(5, 0, 3);  // 90 degrees to the right
        Assert.True(enemy.AimAtPoint(target));
        Assert.True(enemy.IsAimingInProgress.Value);

        // 1.5 s × a coefficient in [0.5, 1]: not there before 0.75 s, there by 1.5 s.
        f.H.StepSeconds(0.7f);
        // After 0.7 s of the 90 degrees, the slowest turn (1.5 s) has 48 left and the fastest
        // (0.75 s) has 6, so under any allowed coefficient it is on its way and not finished.
        float midway = AngleTo(enemy, target);
        Assert.InRange(midway, 1f, 89f);
        f.H.StepSeconds(0.85f);
        Assert.True(AngleTo(enemy, target) < 0.5f);
        // Reaching the target does not end the aim; the flag stays set until StopAiming.
        Assert.True(enemy.IsAimingInProgress.Value);

        var second = new Vector3(-5, 0, 3);
        enemy.AimAtPoint(second);
        // The second target is 180 degrees away. Even the fastest turn covers just 72 of them in
        // 0.3 s, so the stop surely comes in mid-turn.
        f.H.StepSeconds(0.3f);
        enemy.StopAiming();
        var held = enemy.Node.Rotation;
        f.H.StepSeconds(1.5f);
        Assert.False(enemy.IsAimingInProgress.Value);
        Assert.Equal(held, enemy.Node.Rotation);
        Assert.True(AngleTo(enemy, second) > 10f);
    }

    [Fact]
    public void StartAimWaitsInRealTimeSurvivesStopAimingAndTurnsOnTheSlowedClock()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        f.Character.Position = new Vector3(6, 0, 3);
        f.H.Time.TimeScale = 0.5f;

        enemy.AimAtTransform(f.Character);
        // 0.45 s is below the shortest delay of 0.5 s, so StopAiming falls into the wait. The
        // pending aim must survive it, and until then the enemy has not turned at all.
        f.H.StepSeconds(0.45f);
        enemy.StopAiming();
        Assert.False(enemy.IsAimingInProgress.Value);
        Assert.True(AngleTo(enemy, f.Character.Position) > 89f);

        // The delay (0.5 to 1 s) is real time; the turn (0.75 to 1.5 s) is scaled, so at half speed it takes up to 3 s.
        Assert.True(f.H.StepUntil(() => enemy.IsAimingInProgress.Value, 0.6f), "start-of-stage aim did not begin");
        // At half speed 0.4 real seconds are 0.2 s of the turn, little more than a quarter of the
        // shortest one.
        f.H.StepSeconds(0.4f);
        Assert.True(AngleTo(enemy, f.Character.Position) > 5f, "the turn ignored the time scale");
        f.Character.Position = new Vector3(4, 0, 7);  // it follows a moving target
        // Together with the 0.4 s before, 3.1 real seconds have passed, enough for the longest
        // turn of 3 s. The check uses the character's new place, not the one where the aim began.
        f.H.StepSeconds(2.7f);
        Assert.True(AngleTo(enemy, f.Character.Position) < 0.5f);
    }

    [Fact]
    public void TurnsFollowTheSettingsDurationsAndCurve()
    {
        using var f = new UnitFixture();
        var settings = Inkblade.Game.Levels.GameSettings.Instance;
        // Equal ends take the chance out of it: the turn lasts exactly 1 × 1 = 1 s and the delay
        // exactly 0.2 s. The flat curve belongs to the start-of-stage aim; AimAtPoint must turn
        // linearly in spite of it.
        settings.aimingCoefficient = new Inkblade.Game.Util.MinMaxFloat(1f, 1f);
        settings.enemyAimingDuration = 1f;
        settings.aimAtStartDelay = new Inkblade.Game.Util.MinMaxFloat(0.2f, 0.2f);
        settings.enemyAimingCurve = Engine.Animation.AnimationCurve.Constant(0f, 1f, 0f);
        var pointAimer = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        var startAimer = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(-4, 0, 3));
        var target = new Vector3(5, 0, 3);
        f.Character.Position = new Vector3(-4, 0, 9);
        var startAimerRotation = startAimer.Node.Rotation;

        pointAimer.AimAtPoint(target);
        startAimer.AimAtTransform(f.Character);
        f.H.StepSeconds(0.5f);
        Assert.InRange(AngleTo(pointAimer, target), 40f, 50f);  // linear: half way at half time
        f.H.StepSeconds(0.45f);
        // At 0.95 s of a 1 s turn 4.5 of the 90 degrees remain, so it must not have arrived yet;
        // 0.1 s later it must have.
        Assert.True(AngleTo(pointAimer, target) > 1f);
        f.H.StepSeconds(0.1f);
        Assert.True(AngleTo(pointAimer, target) < 0.5f);

        // A curve that stays at 0 never turns, though the aim is on.
        f.H.StepSeconds(1f);
        Assert.True(startAimer.IsAimingInProgress.Value);
        Assert.Equal(startAimerRotation, startAimer.Node.Rotation);
    }

    [Fact]
    public void ShotFiresOnceAfterItsDelayWithTheShotAnimationFlashAndEmotion()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        var animator = enemy.GetComponentInChildren<Animator>()!;
        var speech = enemy.GetComponentInChildren<SpeechController>()!;
        f.H.Step(3);

        enemy.Shot(f.Character.Position, 0.5f);
        // A second shot while the first is pending must be ignored. Were it accepted, its zero
        // delay would have the animation running by the check at 0.4 s.
        enemy.Shot(f.Character.Position, 0f);
        f.H.StepSeconds(0.4f);
        Assert.NotEqual("Shot", animator.CurrentStateName);
        Assert.Null(enemy.muzzle!.FindChild("MuzzleFlash"));

        f.H.StepSeconds(0.15f);
        Assert.Equal("Shot", animator.CurrentStateName);
        // The flash is taken from its pool at the muzzle, and goes back once it has played out.
        var flash = enemy.muzzle.FindChild("MuzzleFlash")!.GetComponent<ParticleSystem>()!;
        Assert.True(flash.ParticleCount > 0);
        f.H.StepSeconds(0.5f);
        Assert.Null(enemy.muzzle.FindChild("MuzzleFlash"));
        Assert.Equal("AttentionAnim", EmotionName(speech));
    }

    [Fact]
    public void KillStopsOwnTweensAndReportsTheDeathOnce()
    {
        using var f = new UnitFixture();
        var enemy = f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(0, 0, 3));
        // Lasts 5 s, far longer than the test, so it can only have stopped because the kill
        // stopped it.
        var tween = enemy.Node.AddComponent<MTweenScale>();
        tween.target = enemy.Node;
        tween.startScale = Vector3.One;
        tween.endScale = Vector3.One * 2;
        tween.duration = 5f;
        tween.PlayForward();
        f.H.Step(2);
        Assert.True(tween.IsPlaying);

        enemy.Kill(Vector3.UnitZ, true);
        // After the first kill, another Kill, a SimpleKill and an Activate must change nothing:
        // one entry in Died, one log line, and the tween not started again.
        enemy.Kill(Vector3.UnitZ, true);
        enemy.SimpleKill();
        enemy.Activate();

        Assert.False(tween.IsPlaying);
        Assert.Equal([enemy], f.Died);
        Assert.Equal(1, f.H.Log.Lines.Count(l => l.Text == "enemy died"));
    }

    /// <summary>
    /// One unit is killed after three frames, before its hooks ever ran, and must never get a call.
    /// The other is killed once its hooks run, and its count must freeze at that moment.
    /// </summary>
    [Fact]
    public void UpdateHooksStartOnTheFourthFrameAndStopWithTheKill()
    {
        using var f = new UnitFixture();
        var early = CountingEnemy(f, new Vector3(-2, 0, 3));
        var late = CountingEnemy(f, new Vector3(2, 0, 3));
        f.H.Step(3);
        Assert.Equal(0, late.Updates);
        early.Kill(Vector3.UnitZ, false);
        f.H.Step(3);
        Assert.True(late.Updates > 0 && late.FixedUpdates > 0);
        Assert.Equal(0, early.Updates + early.FixedUpdates);

        int before = late.Updates;
        late.Kill(Vector3.UnitZ, false);
        f.H.Step(5);
        Assert.Equal(before, late.Updates);
    }

    /// <summary>
    /// Builds a unit from bare nodes, without template, figure or animator; the child's Rigidbody
    /// gives it a body to freeze and release. The controller is null, so the Initialize and Kill
    /// paths used here must work without one.
    /// </summary>
    private static CountingUnit CountingEnemy(UnitFixture f, Vector3 position)
    {
        var node = new Node("Counting") { Position = position };
        new Node("Body", node).AddComponent<Engine.Physics.Rigidbody>();
        var unit = node.AddComponent<CountingUnit>();
        unit.Initialize(f.Character, f.Camera, null!);
        return unit;
    }

    /// <summary>
    /// Gives the playing emotion's node name plus "Anim", so a node called "Attention" yields
    /// "AttentionAnim", or null when nothing is playing.
    /// </summary>
    private static string? EmotionName(SpeechController speech)
    {
        // The queued emotion starts on the next frame.
        return speech.CurrentAnimation?.Node.Name is { } name ? name + "Anim" : null;
    }

    /// <summary>
    /// Counts the calls to the two update hooks, so a test can see when they start and stop.
    /// </summary>
    public sealed class CountingUnit : SimpleUnit
    {
        public int Updates, FixedUpdates;
        public override void CustomUpdate() => Updates++;
        public override void CustomFixedUpdate() => FixedUpdates++;
    }
}
