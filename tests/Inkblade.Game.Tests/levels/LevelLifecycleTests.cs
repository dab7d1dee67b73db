/*
 * Drives a level through Initialized, GamePlay and Finish and checks how the hero, enemies,
 * camera, floor and time scale respond. A test creates a host, builds a level with LevelFixture
 * and steps before it acts on units, buttons or the floor state directly. The host comes before
 * the fixture in each test, and disposing it ends the test. Several waits stop just short of a
 * deadline, assert, then step just past it, which pins down when something happens and not merely
 * that it does.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests.Control;
using static Inkblade.Game.Tests.Control.HeroFixture;

namespace Inkblade.Game.Tests.Levels;

public class LevelLifecycleTests
{
    /// <summary>
    /// Two enemies 8 units ahead, 2 to either side of the hero's line, so one can fall while the
    /// other keeps the level open.
    /// </summary>
    private static readonly Vector3[] TwoEnemies = [new(2, 0, 8), new(-2, 0, 8)];

    [Fact]
    public void ALevelWithoutStagesUsesEveryUnitAndDancesAfterTheLastStageFinisher()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, [new(0, 0, 12)]);
        t.Host.Step();

        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        Assert.Equal(2, f.Level.Enemies.Count);
        // Both counts must be exactly 1: without stages all units take part at once, and none may
        // be initialized or told to aim twice.
        Assert.All(f.Enemies, e => Assert.Equal((1, 1), (e.initializeCount, e.aimAtTransformCount)));
        Assert.Single(f.Level.Hostages);
        Assert.True(f.Hostages[0].IsActive());

        // With one of two enemies left the stage is not cleared, so the first kill must not start
        // the finisher; the second one must.
        f.Enemies[0].SimpleKill();
        Assert.False(f.Level.isFinisherPlaying.Value);
        f.Enemies[1].SimpleKill();

        Assert.True(f.Level.isFinisherPlaying.Value);
        Assert.Equal(0.05f, TimeScale, 4);
        Assert.Same(f.Hero.Node, f.Camera.FollowingTarget);
        Assert.True(f.Hero.IsCharacterScaled);
        // The last stage's finisher lasts the camera's dance delay of real time.
        t.Host.StepSeconds(f.Camera.fortniteDanceDelay - 0.05f);
        Assert.True(f.Level.isFinisherPlaying.Value);
        // The previous wait ended 0.05 s before the delay, so this one ends 0.05 s after it and
        // the finisher has to end in between.
        t.Host.StepSeconds(0.1f);
        Assert.False(f.Level.isFinisherPlaying.Value);

        // The Finish state follows the finisher after some further frames, hence a wait with a 2 s
        // limit instead of an immediate assert.
        bool won = t.Host.StepUntil(() => f.Level.CurrentState.Value == BaseLevel.State.Finish, 2f);
        Assert.True(won);
        Assert.Equal(CharacterState.CharacterStateFortniteDance, f.Hero.CurrentState.Value);

        // Won is won: a shot or a hostage touched while the hero dances ends nothing.
        f.Hero.Death(Vector3.UnitY);
        f.Hero.OnDeathColliderTriggered(f.Hostages[0].Node.GetComponentInChildren<Inkblade.Engine.Physics.Collider>()!);
        t.Host.StepSeconds(1f);
        Assert.True(f.Hero.IsAlive);
        Assert.True(f.Hostages[0].IsActive());
        Assert.Equal((CharacterState.CharacterStateFortniteDance, BaseLevel.State.Finish), (f.Hero.CurrentState.Value, f.Level.CurrentState.Value));
    }

    [Fact]
    public void TheLastEnemyFallingAfterTheHeroDiedWinsNothing()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        f.Enemies[0].SimpleKill();
        // One blast: the hero first, then the last enemy.
        f.Hero.Death(Vector3.UnitY);
        f.Enemies[1].SimpleKill();
        Assert.False(f.Level.isFinisherPlaying.Value);
        // Four seconds leave time for a finisher and dance to show up, had the last kill wrongly
        // started them.
        t.Host.StepSeconds(4f);
        Assert.NotEqual(BaseLevel.State.Finish, f.Level.CurrentState.Value);
        Assert.NotEqual(CharacterState.CharacterStateFortniteDance, f.Hero.CurrentState.Value);
    }

    [Fact]
    public void ClearingAStageEasesOutOfTheFinisherFliesOnAndWalksTheHeroIn()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithStages(3);
        t.Host.Step();
        // The level exposes the stage's own list, not a copy, which is why a kill also empties
        // stageEnemies below.
        Assert.Same(f.Level.currentStages[0].stageEnemies, f.Level.Enemies);
        Assert.Equal(1, f.Enemies[0].initializeCount);
        // Enemies of later stages stay uninitialized until the hero gets there; the same counter
        // is checked again after the arrival.
        Assert.Equal(0, f.Enemies[1].initializeCount);
        Assert.Same(f.Level.currentStages[0].edgeCameraPosition, f.Camera.currentEdgePositions);

        f.Enemies[0].SimpleKill();
        Assert.Empty(f.Level.currentStages[0].stageEnemies);
        Assert.Equal(0.05f, TimeScale, 4);
        // Between stages the finisher lasts as long as the camera's zoom in, hold and zoom out
        // together, unlike the last stage, which uses the dance delay.
        float finisher = f.Camera.zoomForwardDuration + f.Camera.zoomStayDuration + f.Camera.defaultZoomBackwardDuration;
        t.Host.StepSeconds(finisher - 0.05f);
        Assert.Equal(0.05f, TimeScale, 4);
        t.Host.StepSeconds(0.1f);
        Assert.False(f.Level.isFinisherPlaying.Value);
        // Back to normal over half a second of real time.
        t.Host.StepSeconds(0.2f);
        // About 0.25 s of the half-second ease has passed: 0.05 s left over from the step beyond
        // the finisher plus 0.2 s. The wide range checks that the scale is on its way without
        // fixing the easing curve.
        Assert.InRange(TimeScale, 0.2f, 0.8f);
        t.Host.StepSeconds(0.3f);
        Assert.Equal(1f, TimeScale, 4);

        // The stage index alone is not enough, as the hero may still be walking; waiting for Idle
        // as well makes the exact position checks below valid.
        bool arrived = t.Host.StepUntil(() => f.Level.currentStageIndex == 1 && f.Hero.CurrentState.Value == CharacterState.CharacterStateIdle, 5f);
        Assert.True(arrived);
        var stage = f.Level.currentStages[1];
        Assert.Equal(stage.stageCameraPosition!.Position, f.Camera.Node.Position);
        Assert.Equal(stage.stageCharacterFinish!.Position, f.Hero.Node.Position);
        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        Assert.Same(stage.stageEnemies, f.Level.Enemies);
        Assert.Equal((1, 1), (f.Enemies[1].initializeCount, f.Enemies[1].aimAtTransformCount));
        // Stage 1 has no edges of its own: the camera keeps stage 0's.
        Assert.Same(f.Level.currentStages[0].edgeCameraPosition, f.Camera.currentEdgePositions);
        Assert.Same(stage.stageCameraPosition, f.Camera.FollowingTarget);
    }

    [Fact]
    public void TheHeroCuttingDownTheLastEnemiesKeepsTheFinisherSlowMotion()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        f.Level.PlayButton();
        t.Host.Step();

        f.Hero.KillUnit(f.Enemies[0]);
        // An ordinary kill by the hero slows time to 0.1, while the finisher uses 0.05, so the two
        // slowdowns can be told apart by value.
        Assert.Equal(0.1f, TimeScale, 4);
        t.Host.StepSeconds(0.1f);
        f.Hero.KillUnit(f.Enemies[1]);
        Assert.Equal(0.05f, TimeScale, 4);
        // The first kill's hit stop runs out inside the finisher.
        t.Host.StepSeconds(0.3f);

        // 0.4 s have passed since the first kill. Its hit stop must not restore normal speed when
        // it ends, because the finisher now owns the time scale.
        Assert.True(f.Level.isFinisherPlaying.Value);
        Assert.Equal(0.05f, TimeScale, 4);
    }

    [Fact]
    public void StoppingWithEnemiesLeftGetsTheHeroShotAfterTheRemoteDelay()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        f.Level.PlayButton();
        bool stood = t.Host.StepUntil(() => f.Hero.CurrentState.Value == CharacterState.CharacterStateStanding, 2f);
        Assert.True(stood);

        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        // On stopping, the enemies switch from following the hero's transform to aiming at a fixed
        // point, once per enemy.
        Assert.All(f.Enemies, e => Assert.Equal(1, e.aimAtPointCount));
        Assert.True(f.Level.IsDeathTimerRunning);
        // No remote settings are loaded in this test, so a fresh config supplies the default delay
        // that the level should be using.
        float delay = new VelmoraGameConfig().delayBeforeEnemyShot;
        t.Host.StepSeconds(delay - 0.1f);
        Assert.All(f.Enemies, e => Assert.Empty(e.shots));
        t.Host.StepSeconds(0.15f);

        Assert.False(f.Hero.IsAlive);
        // Which enemy fires first is not fixed, so the delays are sorted: one shot comes at once
        // and the other trails by 0.5 to 1 s.
        var delays = f.Enemies.Select(e => Assert.Single(e.shots).delay).OrderBy(d => d).ToArray();
        Assert.Equal(0f, delays[0]);
        Assert.InRange(delays[1], 0.5f, 1f);
        Assert.All(f.Enemies, e => Assert.Equal(f.Hero.Node.Position, e.shots[0].target));
        Assert.False(f.Level.IsDeathTimerRunning);
    }

    [Fact]
    public void EnemiesThatFallAfterTheHeroStopsNeitherShootNorLeaveTheStageHanging()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        // Stopping the hero directly skips the run and leads straight to the aiming phase, which
        // the wait below detects by the running death timer.
        f.Hero.StopMovement();
        Assert.True(t.Host.StepUntil(() => f.Level.IsDeathTimerRunning, 1f));

        // A blast takes one of the aiming enemies: the shot comes from the other.
        f.Enemies[0].Kill(Vector3.UnitX, true);
        // The 0.2 s margin carries the test past the moment of the shot; the surviving enemy must
        // still fire although its partner fell during the aim.
        t.Host.StepSeconds(new VelmoraGameConfig().delayBeforeEnemyShot + 0.2f);
        Assert.Empty(f.Enemies[0].shots);
        Assert.Single(f.Enemies[1].shots);
        Assert.False(f.Hero.IsAlive);
    }

    [Fact]
    public void TheLastEnemyFallingWhileTheHeroStandsEndsTheLevelWithTheDance()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        f.Hero.StopMovement();
        Assert.True(t.Host.StepUntil(() => f.Level.IsDeathTimerRunning, 1f));

        f.Enemies[0].Kill(Vector3.UnitX, true);
        f.Enemies[1].Kill(Vector3.UnitX, true);
        // No stroke may start while the finisher plays, and the aim in progress is called off.
        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);
        // Were the timer left running, the hero could be shot during the finisher, after the last
        // enemy had already fallen.
        Assert.False(f.Level.IsDeathTimerRunning);
        bool finished = t.Host.StepUntil(() => f.Level.CurrentState.Value == BaseLevel.State.Finish, 10f);

        Assert.True(finished, $"level stuck in {f.Level.CurrentState.Value}, hero {f.Hero.CurrentState.Value}");
        Assert.Equal(CharacterState.CharacterStateFortniteDance, f.Hero.CurrentState.Value);
        Assert.True(f.Hero.IsAlive);
        Assert.All(f.Enemies, e => Assert.Empty(e.shots));
    }

    [Fact]
    public void DrawingAMomentBeforeTheShotCallsItOffAndStopsTheAiming()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        f.Hero.StopMovement();
        t.Host.StepUntil(() => f.Level.IsDeathTimerRunning, 1f);
        // Leaves 0.1 s on the death timer, so the cancellation is tested just before it would run
        // out.
        t.Host.StepSeconds(new VelmoraGameConfig().delayBeforeEnemyShot - 0.1f);

        f.Floor.currentState.Value = DrawingState.Drawing;
        // One second goes well beyond the 0.1 s that was left, so a timer that was merely delayed
        // would be caught too.
        t.Host.StepSeconds(1f);

        Assert.True(f.Hero.IsAlive);
        Assert.All(f.Enemies, e => Assert.Empty(e.shots));
        Assert.All(f.Enemies, e => Assert.Equal(1, e.stopAimingCount));
        Assert.Equal(DebugOptionsDrawingScale, TimeScale, 4);
    }

    /// <summary>
    /// Time scale expected while the player draws, compared once the shot has been called off.
    /// </summary>
    private const float DebugOptionsDrawingScale = 0.3f;

    /// <summary>A host whose publisher SDK is up with the given remote game settings.</summary>
    private static TestHost WithRemote(string json)
    {
        // The settings file is written during host configuration so that it exists when the SDK
        // starts. The helper then waits for initialization, since a level built earlier could miss
        // the remote values.
        var t = new TestHost(configure: o =>
        {
            var file = Path.Combine(o.DataDir, "game_settings.json");
            File.WriteAllText(file, json);
            o.RemoteConfigPath = file;
        });
        VelmoraApp.init();
        Assert.True(t.Host.StepUntil(() => Inkblade.Engine.Publisher.PublisherSdk.IsInitialized, 1f));
        return t;
    }

    [Theory]
    [InlineData(BaseLevel.State.None)]
    [InlineData(BaseLevel.State.GamePlay)]
    [InlineData(BaseLevel.State.Finish)]
    public void ThePlayButtonOutsideInitializedDoesNothing(BaseLevel.State state)
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        // The state is forced from outside, so None, GamePlay and Finish can be tried without
        // playing a level up to them.
        f.Level.CurrentState.Value = state;

        f.Level.PlayButton();

        Assert.Equal(state, f.Level.CurrentState.Value);
        Assert.False(f.Level.TutorialCompleted.Value);
        Assert.Equal(CharacterState.CharacterStateNone, f.Hero.CurrentState.Value);
    }

    [Fact]
    public void TheOnScreenRunButtonReachesTheLiveLevelOnly()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();
        // The button gets no reference to the level, so a press has to find the live one by
        // itself.
        var button = new Node("run").AddComponent<CustomUI.RestartButton>();

        // With no path drawn the hero would only dash straight ahead into the guns: the button waits for one.
        button.RestartLevel();
        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        Assert.Equal(CharacterState.CharacterStateNone, f.Hero.CurrentState.Value);
        while (f.Floor.positions.Count < 2) f.Floor.AddNewPoint(new Vector3(0, 0, 2 * f.Floor.positions.Count + 2));
        button.RestartLevel();
        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);

        // A destroyed level stops listening.
        f.Level.CurrentState.Value = BaseLevel.State.Initialized;
        EngineObject.Destroy(f.Level.Node);
        t.Host.Step();
        button.RestartLevel();
        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
    }

    [Fact]
    public void ThePlayButtonStartsTheRunOnceAndTheCameraFollowsTheHero()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step();

        // The second press finds the level in GamePlay and must change nothing, so the hero keeps
        // running.
        f.Level.PlayButton();
        f.Level.PlayButton();

        Assert.Equal(BaseLevel.State.GamePlay, f.Level.CurrentState.Value);
        Assert.True(f.Level.TutorialCompleted.Value);
        Assert.Equal(CharacterState.CharacterStateRunning, f.Hero.CurrentState.Value);
        Assert.Same(f.Hero.Node, f.Camera.FollowingTarget);
    }

    [Fact]
    public void TheNewCameraModeLeavesFollowingAndEdgesToTheCameraExceptInTheFinisher()
    {
        using var t = WithRemote("""{ "game_settings": { "isNewCameraModeEnabled": 1, "delayBeforeEnemyShot": 0.5 } }""");

        var f = LevelFixture.WithStages(2);
        t.Host.Step();
        // Stage 0 does have edges of its own, so null shows that the new mode does not pass them
        // to the camera.
        Assert.Null(f.Camera.currentEdgePositions);

        f.Level.PlayButton();
        Assert.Null(f.Camera.FollowingTarget);
        bool stood = t.Host.StepUntil(() => f.Level.IsDeathTimerRunning, 2f);
        Assert.True(stood);
        // The remote delay before the shot.
        t.Host.StepSeconds(0.45f);
        Assert.True(f.Hero.IsAlive);
        t.Host.StepSeconds(0.1f);
        Assert.False(f.Hero.IsAlive);
    }

    [Fact]
    public void TheFinisherStillFollowsTheHeroInTheNewCameraMode()
    {
        // Uses 2 where the test above uses 1, so a value other than 1 is covered as well.
        using var t = WithRemote("""{ "game_settings": { "isNewCameraModeEnabled": 2 } }""");
        var f = LevelFixture.WithStages(2);
        t.Host.Step();

        f.Enemies[0].SimpleKill();

        Assert.Same(f.Hero.Node, f.Camera.FollowingTarget);
    }

    [Fact]
    public void TheWorldGreysOnTheFirstDrawingOnlyAndUngreysAfterEveryDrawing()
    {
        using var t = new TestHost();
        var manager = new Node("GameManager").AddComponent<GameManager>();
        t.Host.StepUntil(() => manager.CurrentLevel.Value is not null, 1f);
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        // Lets the manager's opening fade finish, so that FadeProgress starts from 0 and later
        // changes come from drawing alone.
        t.Host.StepSeconds(manager.fadeOutDuration);
        Assert.Equal(0f, manager.FadeProgress);

        f.Floor.currentState.Value = DrawingState.Drawing;
        t.Host.StepSeconds(0.5f);
        float greyed = manager.FadeProgress;
        // Leaving Drawing starts the way back. The 0.25 s that follow end part way, so the second
        // drawing begins while some grey is left and a fresh greying would show as a rise.
        f.Floor.currentState.Value = DrawingState.Default;
        t.Host.StepSeconds(0.25f);
        float ungreying = manager.FadeProgress;
        f.Floor.currentState.Value = DrawingState.Drawing;
        t.Host.StepSeconds(0.25f);

        Assert.True(greyed > 0.2f, $"greyed to {greyed}");
        Assert.True(ungreying < greyed);
        Assert.True(manager.FadeProgress < ungreying, "a second drawing must not grey again");
        // The second drawing skips the grey but still slows time.
        Assert.Equal(0.3f, TimeScale, 4);
    }
}
