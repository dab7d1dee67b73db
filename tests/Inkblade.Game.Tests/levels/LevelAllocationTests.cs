using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests;

namespace Inkblade.Game.Tests.Levels;

/// <summary>
/// What a level does between kills — the hero stopping among enemies, their aim and the shot's wait, a stroke that
/// calls it off, the finisher, the flight to the next stage and the set-up of its enemies — allocates nothing.
/// Each case runs once unmeasured first, so what the process makes on first use stays out of the count.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class LevelAllocationTests
{
    private static readonly Vector3[] TwoEnemies = [new(2, 0, 8), new(-2, 0, 8)];

    [Fact]
    public void StopsAmongEnemiesAndStrokesThatCallOffTheShotAllocateNothing()
    {
        StopsAndStrokes();
        Assert.Equal(0, StopsAndStrokes());
    }

    [Fact]
    public void TheFinisherTheFlightToTheNextStageAndItsSetUpAllocateNothing()
    {
        FinisherAndNextStage();
        Assert.Equal(0, FinisherAndNextStage());
    }

    private static long StopsAndStrokes()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithoutStages(TwoEnemies, []);
        t.Host.Step(30);
        Assert.True(StrokeRunAndStop(f, t));
        // Checked after the count: assertions allocate.
        int played = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
            if (StrokeRunAndStop(f, t)) played++;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(3, played);
        Assert.True(f.Hero.IsAlive);
        return bytes;
    }

    // A stroke greys the world and calls off the shot of the last stop; the finger lifts, the floor settles the
    // frame after and the hero runs the path. It stops short of the enemies: they aim, the shot's wait starts and
    // the floor is reset for the next stroke.
    private static bool StrokeRunAndStop(LevelFixture f, TestHost t)
    {
        var from = f.Hero.Node.Position;
        f.Floor.AddPointToLine(Down(from), TouchState.Down, false);
        for (int i = 1; i <= 5; i++)
        {
            t.Host.Step();
            f.Floor.AddPointToLine(Down(from + new Vector3(0.5f * i, 0f, -0.3f * i)), TouchState.Move, false);
        }
        bool drawing = f.Floor.currentState.Value == DrawingState.Drawing && !f.Level.IsDeathTimerRunning;
        f.Floor.AddPointToLine(Down(from + new Vector3(3f, 0f, -1.8f)), TouchState.Up, false);
        f.Level.PlayButton();
        for (int i = 0; i < 600 && f.Hero.CurrentState.Value != CharacterState.CharacterStateStanding; i++) t.Host.Step();

        bool stopped = f.Floor.currentState.Value == DrawingState.Default
            && f.Level.CurrentState.Value == BaseLevel.State.Initialized && f.Level.IsDeathTimerRunning;
        t.Host.Step(3);
        return drawing && stopped;
    }

    private static Ray Down(Vector3 floorPoint) => new(floorPoint + new Vector3(0f, 10f, 0f), -Vector3.UnitY);

    private static long FinisherAndNextStage()
    {
        using var t = new TestHost();
        var f = LevelFixture.WithStages(2);
        t.Host.Step(30);
        // The stage's last enemy is reported down; its fall (the kill frame) is not what is measured here.
        f.Level.EnemyDied(f.Enemies[0]);
        t.Host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.StepSeconds(8f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, f.Level.currentStageIndex);
        Assert.Equal(1, f.Enemies[1].initializeCount);
        Assert.Equal(CharacterState.CharacterStateIdle, f.Hero.CurrentState.Value);
        Assert.Equal(BaseLevel.State.Initialized, f.Level.CurrentState.Value);
        Assert.False(f.Level.isFinisherPlaying.Value);
        return bytes;
    }
}
