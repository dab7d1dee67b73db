using System.Numerics;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Autoplay;

/// <summary>The shipped levels played by hand through the pointer, where the built-in player would steer clear.</summary>
public class ShippedLevelTests
{
    private static (TestHost t, PlayRecorder recorder, BaseLevel level) Open(int levelNumber)
    {
        var t = new TestHost(configure: o => o.Settings["level"] = levelNumber.ToString());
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
    [InlineData(9, 0f, 3.2f)]   // the pit of the first stage restarts at once
    [InlineData(3, 0f, 1.5f)]   // the hostage between the two front enemies ends the run and restarts later
    public void RunningStraightIntoTheHazardRestartsTheLevel(int levelNumber, float x, float z)
    {
        var (t, recorder, level) = Open(levelNumber);
        using (t)
        {
            var hero = level.Character!.Node.Position;
            Stroke(t, level, new Vector2(hero.X, hero.Z + 0.5f), new Vector2(x, z), new Vector2(x, z + 1.5f));
            Assert.True(t.Host.StepUntil(() => recorder.Restarts == 1, 6f), $"no restart; level is {level.CurrentState.Value}");
            t.Host.Step(3);
            Assert.Equal(2, recorder.Levels[0].Attempts);
            // A cut-down hostage restarts with the hero alive; the pit counts as a death.
            Assert.Equal(levelNumber == 3 ? 0 : 1, recorder.Deaths);
        }
    }
}
