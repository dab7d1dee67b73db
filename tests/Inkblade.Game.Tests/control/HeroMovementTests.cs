/*
 * Gives the hero movement orders on a host stepped frame by frame and checks its position, state
 * and the time scale. The orders are the run along a path, the slow stop, the move between stages
 * and the closing dance. Each test creates a TestHost before spawning anything and steps once
 * before the first order. Waits are in real seconds, which matters because a run slows the world
 * to 0.2 while the hero keeps its real-time pace.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using static Inkblade.Game.Tests.Control.HeroFixture;

namespace Inkblade.Game.Tests.Control;

public class HeroMovementTests
{
    /// <summary>
    /// One host step in seconds; added to a wait so that the frame after a delay has run as well.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void FortySevenUnitsRunInOneSecondOfRealTimeWithTheEasedProfileWhileTheWorldIsSlowed()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var path = StraightPath(Vector3.Zero, 47f);
        t.Host.Step();

        hero.AnimateCurrentSetup(path);
        Assert.Equal(CharacterState.CharacterStateRunning, hero.CurrentState.Value);
        Assert.Equal(0.2f, TimeScale, 4);

        // The wind-up keeps the hero in place.
        t.Host.StepSeconds(MainCharacter.RunStartDelay);
        Assert.Equal(0f, hero.Node.Position.Z, 3);

        var z = new List<float>();
        // z[i] is the position after step i + 1, so z[14] is a quarter of a second, z[29] half and
        // z[59] the whole. At a steady pace the hero would be at 11.75 after a quarter; easing in
        // must keep it below 8.225.
        for (int i = 0; i < 60; i++)
        {
            t.Host.Step();
            z.Add(hero.Node.Position.Z);
        }
        // Ease-in-out: slow start, half way at half time, slow finish, exactly at the end after one second.
        Assert.True(z[14] < 47f * 0.25f * 0.7f, $"quarter time at {z[14]}");
        Assert.InRange(z[29], 47f * 0.5f - 0.05f, 47f * 0.5f + 0.05f);
        Assert.Equal(47f, z[59], 2);
        Assert.True(z[58] < 47f, "the last frame is what reaches the end");
        Assert.Equal(CharacterState.CharacterStateRunning, hero.CurrentState.Value);

        // Reaching the end does not end the run: the hero counts as running until the end delay is
        // over, and only then is the time scale back at 1.
        t.Host.StepSeconds(hero.Settings.RunningEndDelay + Frame);
        Assert.Equal(CharacterState.CharacterStateStanding, hero.CurrentState.Value);
        Assert.Equal(1f, TimeScale, 4);
    }

    [Fact]
    public void APathOfNoLengthStandsAfterTheEndDelayWithoutMoving()
    {
        using var t = new TestHost();
        var hero = SpawnHero(position: new Vector3(1, 0, 1));
        var path = StraightPath(new Vector3(1, 0, 1), 0f);
        t.Host.Step();

        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(MainCharacter.RunStartDelay + Frame);
        // With nowhere to go the hero still enters the running state and keeps it for the end
        // delay, so whatever waits for the hero to stand is still served.
        Assert.Equal(CharacterState.CharacterStateRunning, hero.CurrentState.Value);
        t.Host.StepSeconds(hero.Settings.RunningEndDelay + Frame);

        Assert.Equal(CharacterState.CharacterStateStanding, hero.CurrentState.Value);
        Assert.Equal(new Vector3(1, 0, 1), hero.Node.Position);
    }

    [Fact]
    public void NeitherTheRunNorTheSlowStopAdvanceWhileTimeStands()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var path = StraightPath(Vector3.Zero, 47f);
        t.Host.Step();
        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(MainCharacter.RunStartDelay + 0.2f);
        float z = hero.Node.Position.Z;

        // The run ignores the 0.2 slow motion but has to freeze at a scale of zero. The second
        // stepped next would otherwise be enough to finish the path.
        TimeScaleManager.Instance!.SetTimeScaleDesc(new TimeScaleDesc(true, 10, 0f, 0f));
        t.Host.StepSeconds(1f);
        Assert.Equal(z, hero.Node.Position.Z);

        // The fade takes about half a second when time flows, so a full second without change
        // shows that it is frozen too.
        hero.StopMovementSlowly();
        t.Host.StepSeconds(1f);
        Assert.Equal(z, hero.Node.Position.Z);
        Assert.Equal(CharacterState.CharacterStateRunning, hero.CurrentState.Value);
    }

    [Fact]
    public void TheSlowStopRunsOutWhereItIsInsteadOfJumpingToThePathEnd()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        // Far longer than the run so far plus the slide, so the path end cannot be what stops the
        // hero.
        var path = StraightPath(Vector3.Zero, 200f);
        t.Host.Step();
        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(MainCharacter.RunStartDelay + 0.3f);
        float before = hero.Node.Position.Z;

        hero.StopMovementSlowly();
        bool stood = t.Host.StepUntil(() => hero.CurrentState.Value == CharacterState.CharacterStateStanding, 1f);

        Assert.True(stood);
        // The expected slide is 47 * 0.5 * 0.5 = 11.75 units, accepted between 9.4 and 14.1.
        float slid = hero.Node.Position.Z - before;
        // Linear fade from full speed over half a second: about a quarter of a second's run.
        Assert.InRange(slid, 47f * 0.5f * 0.5f * 0.8f, 47f * 0.5f * 0.5f * 1.2f);
        // A jump to the path end would have put the hero at 200.
        Assert.True(hero.Node.Position.Z < 150f);
    }

    [Fact]
    public void ASlowStopAtThePathEndKeepsTheHeroThereWhenStandingClearsThePath()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var path = StraightPath(new Vector3(3, 0, 0), 12f);
        t.Host.Step();
        // As the level does: the path is cleared the moment the hero stands.
        using var clear = hero.CurrentState.Subscribe(s =>
        {
            if (s == CharacterState.CharacterStateStanding) path.Spline!.ClearPoints();
        });
        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(MainCharacter.RunStartDelay + 0.1f);

        // A fade from full speed covers about 11.75 units, so on a 12-unit path already under way
        // the slide is expected to finish at the far end, (3, 0, 12).
        hero.StopMovementSlowly();
        bool stood = t.Host.StepUntil(() => hero.CurrentState.Value == CharacterState.CharacterStateStanding, 2f);
        // The path is empty by now; the extra frames give any late read of it the chance to move
        // the hero, which the distance check would show.
        t.Host.Step(5);

        Assert.True(stood);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 12), hero.Node.Position) < 0.5f, $"hero at {hero.Node.Position}");
    }

    [Fact]
    public void StandingDuringTheFinisherLeavesItsSlowMotionAlone()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        t.Host.Step();
        // Stands in for the finisher through its two marks, an animator on scaled time and a scale
        // of 0.05. Standing after a run puts the scale back to 1, and here it must not.
        hero.SetAnimatorScaled(true);
        TimeScaleManager.Instance!.SetTimeScaleDesc(new TimeScaleDesc(true, 1, 0.05f, 0f));

        hero.StopMovement();
        t.Host.StepSeconds(hero.Settings.RunningEndDelay + Frame);

        Assert.Equal(CharacterState.CharacterStateStanding, hero.CurrentState.Value);
        Assert.Equal(0.05f, TimeScale, 4);
        Assert.Equal(Inkblade.Engine.Animation.AnimatorUpdateMode.Normal, hero.animator!.UpdateMode);
    }

    [Theory]
    [InlineData(20f, 2f)]
    [InlineData(5f, 0.5f)]
    public void AMoveBetweenStagesTakesATenthOfASecondPerUnitOfScaledTime(float distance, float seconds)
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        t.Host.Step();
        // With half speed, 20 units take 2 scaled seconds and so 4 real ones. The hero is checked
        // 0.05 s before that and 0.05 s after it, at 3.95 s and 4.05 s.
        TimeScaleManager.Instance!.SetTimeScaleDesc(new TimeScaleDesc(true, 10, 0.5f, 0f));
        var destination = new Vector3(distance, 0, 0);

        hero.RunToDestination(destination, CharacterState.CharacterStateIdle);
        Assert.True(hero.animator!.GetTrigger(MainCharacter.MoveTrigger));
        // At half speed the scaled seconds take twice as long in real time.
        t.Host.StepSeconds(seconds * 2f - 0.05f);
        Assert.NotEqual(CharacterState.CharacterStateIdle, hero.CurrentState.Value);
        Assert.True(hero.Node.Position.X < distance);
        t.Host.StepSeconds(0.1f);

        Assert.Equal(CharacterState.CharacterStateIdle, hero.CurrentState.Value);
        Assert.Equal(destination, hero.Node.Position);
        // Arriving also ends the slow motion set above.
        Assert.Equal(1f, TimeScale, 4);
    }

    [Fact]
    public void AMoveToWhereTheHeroStandsEndsAtOnceWithoutWalking()
    {
        using var t = new TestHost();
        var hero = SpawnHero(position: new Vector3(3, 0, 3));
        t.Host.Step();

        // About 0.042 units away, which counts as already there. No frame is stepped afterwards,
        // so the state has to change within the call itself.
        hero.RunToDestination(new Vector3(3.03f, 0, 3.03f), CharacterState.CharacterStateIdle);

        Assert.Equal(CharacterState.CharacterStateIdle, hero.CurrentState.Value);
        Assert.False(hero.animator!.GetTrigger(MainCharacter.MoveTrigger));
    }

    [Fact]
    public void TheDanceTakesTheSwordAndBothVolumesAwayAndFacesTheCamera()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var camera = SpawnCamera();
        // Along +X from the hero, hence the 90 degrees expected below; the height of 20 plays no
        // part in the yaw.
        camera.mainCamera!.Node.Position = new Vector3(10, 20, 0);
        hero.SetCamera(camera);
        t.Host.Step();
        // Fetched before the dance, because the test later asks these same objects whether they
        // are still alive.
        var kill = hero.characterKillingCollider!;
        var death = hero.deathCollider!;

        hero.RunAway();
        t.Host.StepSeconds(1f);

        Assert.Equal(CharacterState.CharacterStateFortniteDance, hero.CurrentState.Value);
        Assert.False(kill.IsAlive());
        Assert.False(death.IsAlive());
        Assert.False(hero.swordObject!.ActiveSelf);
        Assert.Equal(90f, FacingYaw(hero), 1);
    }

    [Fact]
    public void TheKillVolumeNeverTurnsWithTheHero()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var path = StraightPath(Vector3.Zero, 10f);
        // Turns the whole path by a quarter, so the hero has to turn away from its spawn rotation
        // to follow it.
        path.Node.Parent!.Rotation = Rotations.Euler(0, 90, 0);
        t.Host.Step();

        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(0.6f);

        // Proves that the hero did turn; without it the check on the volume would pass for a hero
        // that never moved.
        Assert.True(Rotations.Angle(hero.Node.Rotation, Quaternion.Identity) > 30f);
        Assert.True(Rotations.Angle(hero.characterKillingCollider!.Node.Rotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void ThePaleTrailStreaksBehindTheRunningBladeAndGoesWithTheSword()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        var path = StraightPath(Vector3.Zero, 47f);
        var line = hero.GetComponent<MainCharacterSwordTrail>()!.Line!;
        t.Host.Step();

        hero.AnimateCurrentSetup(path);
        // Half way through the one-second run, where the eased speed is high and the trail is
        // stretched.
        t.Host.StepSeconds(MainCharacter.RunStartDelay + 0.5f);
        Assert.Equal(MainCharacterSwordTrail.PointCount, line.PositionCount);
        // Newest point first, at the blade; the tail lags behind along the run.
        Assert.True(line.GetPosition(0).Z - line.GetPosition(line.PositionCount - 1).Z > 3f);

        hero.RunAway();
        // One frame is enough for the line to be emptied.
        t.Host.Step();
        Assert.Equal(0, line.PositionCount);
    }

    private static float FacingYaw(MainCharacter hero) => SignedYaw(Vector3.UnitZ, hero.Node.Forward);
}
