using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Autoplay;

/// <summary>The shipped levels played by hand through the pointer, where the built-in player would steer clear.</summary>
public class ShippedLevelTests
{
    private static (TestHost t, PlayRecorder recorder, BaseLevel level) Open(int levelNumber)
    {
        var t = new TestHost(startLevel: levelNumber);
        var recorder = PlayRecorder.Install();
        t.Host.Boot();
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value?.CurrentState.Value == BaseLevel.State.Initialized, 5f));
        t.Host.StepSeconds(1f);
        return (t, recorder, GameManager.InstanceIfExist!.CurrentLevel.Value!);
    }

    private static void Stroke(TestHost t, BaseLevel level, params Vector2[] floor)
    {
        var camera = level.CameraBehaviour!.MainCamera!;
        Vector2 Px(Vector2 p)
        {
            var s = camera.WorldToScreenPoint(new Vector3(p.X, 0f, p.Y));
            return new Vector2(s.X, s.Y);
        }
        t.Host.Pointer.Down(Px(floor[0]));
        t.Host.Step();
        for (int i = 1; i < floor.Length; i++)
        {
            // A point every quarter unit, as a finger dragged at a steady pace gives.
            var from = floor[i - 1];
            int steps = Math.Max(1, (int)(Vector2.Distance(from, floor[i]) / 0.25f));
            for (int k = 1; k <= steps; k++)
            {
                t.Host.Pointer.Move(Px(Vector2.Lerp(from, floor[i], k / (float)steps)));
                t.Host.Step();
            }
        }
        t.Host.Pointer.Up();
        t.Host.Step();
    }

    [Theory]
    // The path stops at the rim of the first stage's pit: the hero waits there and is shot.
    [InlineData(9, 0f, 3.2f, FailureCause.Shot)]
    // The hostage between the two front enemies ends the run.
    [InlineData(3, 0f, 1.5f, FailureCause.HostageHit)]
    public void RunningStraightIntoTheHazardRestartsTheLevel(int levelNumber, float x, float z, FailureCause cause)
    {
        var (t, recorder, level) = Open(levelNumber);
        using (t)
        {
            var character = level.Character!;
            var hero = character.Node.Position;
            Stroke(t, level, new Vector2(hero.X, hero.Z + 0.5f), new Vector2(x, z), new Vector2(x, z + 1.5f));
            Assert.True(t.Host.StepUntil(() => character.Failure.Value != FailureCause.None, 6f));
            Assert.Equal(cause, character.Failure.Value);
            Assert.True(t.Host.StepUntil(() => recorder.Restarts == 1, 6f), $"no restart; level is {level.CurrentState.Value}");
            t.Host.Step(3);
            Assert.Equal(2, recorder.Levels[0].Attempts);
            // A cut-down hostage restarts with the hero alive; the pit counts as a death.
            Assert.Equal(levelNumber == 3 ? 0 : 1, recorder.Deaths);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void TheArenaFloorIsOnTheGroundLayerUnderEveryUnit(int levelNumber)
    {
        var (t, _, level) = Open(levelNumber);
        using (t)
        {
            // Blood and puddles are placed by a ray down onto this layer; without it they land at the unit's feet.
            var units = level.Node.GetComponentsInChildren<Inkblade.Game.Units.SimpleUnit>();
            Assert.NotEmpty(units);
            foreach (var unit in units)
            {
                var from = unit.Node.Position + new Vector3(0, 1f, 0);
                Assert.True(GameLoop.Current.Physics.Raycast(from, -Vector3.UnitY, out var hit, 5f, GameLayers.GroundLayer),
                    $"{unit.Node.Name} at {unit.Node.Position} stands on no ground collider");
                Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
            }
        }
    }
}
