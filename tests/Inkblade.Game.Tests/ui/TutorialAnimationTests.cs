using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Ui;

/// <summary>The shipped tutorial finger on the first level, as the game screen drives it.</summary>
public class TutorialAnimationTests
{
    private static TutorialAnimation Finger(UiFlow flow) =>
        flow.Showing<GameScreen>().Node.GetComponentInChildren<TutorialAnimation>(includeInactive: true)!;

    [Fact]
    public void TheFingerTracesTheTutorialPointsThenShrinksRestsAndGoesRoundAgain()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var finger = Finger(flow);
        Assert.True(flow.Level.WithTutorial);
        // From the top of a round: set up again as the screen does for a new level.
        flow.Showing<GameScreen>().SubscribeLevel(flow.Level);
        Assert.True(finger.Node.ActiveInHierarchy);
        Assert.Equal(0, finger.CurrentPositionIndex);
        var points = finger.ScreenTutorialPositions.ToArray();
        Assert.Equal(flow.Level.TutorialPoints.Count, points.Length);

        // Each point is reached in turn, exactly, while the path grows under the finger on the floor.
        int grown = 0;
        for (int k = 1; k <= points.Length; k++)
        {
            int index = k;
            Assert.True(t.Host.StepUntil(() => finger.CurrentPositionIndex == index + 1 || (index == points.Length && !finger.IsMoving), 5f),
                $"never got past point {index}");
            var at = points[index - 1];
            if (index < points.Length) Assert.Equal(new Vector2(at.X, at.Y), finger.FingerPosition);
            int count = finger.DemonstrationPath!.PointCount;
            Assert.True(count > grown, $"the path did not grow towards point {index}");
            grown = count;
        }
        // The path ends where the last tutorial point is, on the floor.
        var last = flow.Level.TutorialPoints[^1].Position;
        var path = finger.DemonstrationPath!;
        Assert.True(Vector3.Distance(last with { Y = 0 }, path.GetPoint(path.PointCount - 1)) < 0.1f);

        // It shrinks away; half a second on the hand is hidden and the path gone; a round later it is back.
        var hand = finger.tutorialItself!;
        Assert.True(t.Host.StepUntil(() => !hand.ActiveSelf, 2f));
        Assert.Equal(0, finger.DemonstrationPath!.PointCount);
        Assert.True(t.Host.StepUntil(() => hand.ActiveSelf, 2.5f));
        Assert.True(t.Host.StepUntil(() => finger.CurrentPositionIndex == 1, 2f), "no second round");
        t.Host.StepSeconds(0.5f);
        Assert.True(finger.DemonstrationPath!.PointCount > 1);
    }

    [Fact]
    public void TheFingerHidesWhileThePointerIsDownAndTheFirstRunCompletesTheTutorial()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var finger = Finger(flow);
        var level = flow.Level;
        var route = finger.ScreenTutorialPositions.ToArray();
        var camera = level.CameraBehaviour!.MainCamera!;
        Vector2 Px(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        t.Host.StepSeconds(1f);

        var hero = level.Character!.Node.Position;
        t.Host.Pointer.Down(Px(hero + new Vector3(0, 0, 0.5f)));
        t.Host.Step();
        Assert.False(finger.Node.ActiveInHierarchy);
        for (int i = 1; i <= 10; i++)
        {
            t.Host.Pointer.Move(Px(hero + new Vector3(0, 0, 0.5f + i * 0.6f)));
            t.Host.Step();
            Assert.False(finger.Node.ActiveInHierarchy);
        }
        t.Host.Pointer.Up();
        t.Host.StepSeconds(0.5f);
        Assert.True(level.TutorialCompleted.Value);
        Assert.False(finger.Node.ActiveInHierarchy);
        Assert.True(finger.IsCompleted);
        Assert.Null(finger.DemonstrationPath);

        // A restart of the tutorial level sets the finger up again: same route, one demonstration path.
        flow.Game.RestartCurrentLevel();
        Assert.True(t.Host.StepUntil(() => flow.Game.CurrentLevel.Value is { } l && l != level, 2f));
        t.Host.StepSeconds(0.5f);
        Assert.True(finger.Node.ActiveInHierarchy);
        Assert.Equal(route, finger.ScreenTutorialPositions.ToArray());
        int paths = 0;
        foreach (var root in t.Host.Scene.Roots)
            if (root.Name == "TutorialPath" && !root.IsDestroyed) paths++;
        Assert.Equal(1, paths);
    }
}
