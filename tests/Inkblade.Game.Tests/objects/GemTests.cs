using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;

namespace Inkblade.Game.Tests.Objects;

[Collection(MeasuredAllocation.Name)]
public class GemTests
{
    // The first bonus level: rows of gems and three guards.
    private const int GemLevel = 8;

    private static BaseLevel Open(TestHost t)
    {
        t.Host.Boot();
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value?.CurrentState.Value == BaseLevel.State.Initialized, 5f));
        t.Host.StepSeconds(0.5f);
        return GameManager.InstanceIfExist!.CurrentLevel.Value!;
    }

    private static CoinsCounterShared Counter => GUIManager.Instance!.ScreenManager!.UiSharedObjects!.CoinsCounterShared!;

    [Fact]
    public void TheHeroPicksEachGemUpOnceAndItFliesOntoTheCounterWhichCountsIt()
    {
        using var t = new TestHost(startLevel: GemLevel);
        var level = Open(t);
        var hero = level.Character!.Node;
        var gems = level.Node.GetComponentsInChildren<Gem>();
        var gem = gems.OrderBy(g => Vector3.Distance(g.Node.Position, hero.Position)).First();
        var other = gems.First(g => g != gem && Vector3.Distance(g.Node.Position, gem.Node.Position) > 3f);
        var start = hero.Position;

        // Both of the hero's volumes reach the gem in the same step (and its neighbours, in the reach of the blade):
        // each counts once.
        hero.Position = gem.Node.Position;
        t.Host.Step(3);
        Assert.True(gem.WasCollected);
        int taken = gems.Count(g => g.WasCollected);
        Assert.InRange(taken, 1, 3);
        Assert.Equal(taken, level.CollectedGems.Value);
        hero.Position = start;
        t.Host.Step(3);
        hero.Position = gem.Node.Position;
        t.Host.Step(3);
        Assert.Equal(taken, level.CollectedGems.Value);

        // A loose crate rolling over a gem does not take it.
        var crate = new Node("Crate") { Layer = LayerMask.NameToLayer("Obstacle"), Position = other.Node.Position + new Vector3(0, 0.8f, 0) };
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        crate.AddComponent<Rigidbody>();
        t.Host.StepSeconds(0.5f);
        Assert.False(other.WasCollected);

        Assert.True(t.Host.StepUntil(() => gems.All(g => !g.IsFlying), 3f));
        // They wait beside the total until the level is won.
        Assert.Equal(taken, Counter.Pending);
        Assert.Equal("+" + taken, Counter.pendingLabel!.Value);
        Assert.Equal(0, Counter.Value);
        // It ends on the counter's gem, shrunk to nothing.
        var body = gem.rootTransform!;
        var icon = GUIManager.Instance!.GemsCounter!.GetComponent<RectTransform>()!.ScreenRect.Center;
        var onScreen = level.CameraBehaviour!.MainCamera!.WorldToScreenPoint(body.Position);
        Assert.True(Vector2.Distance(icon, new Vector2(onScreen.X, onScreen.Y)) < 4f, $"ended at {onScreen}, the counter's gem is at {icon}");
        Assert.True(body.LocalScale.Length() < 1e-3f, $"{body.LocalScale}");
        // Nothing is kept until the level is won.
        Assert.Equal(0, StatisticsManager.Instance!.GemsCount.Value);
    }

    [Fact]
    public void PickingAGemUpInPlayAllocatesNoMoreThanStandingStill()
    {
        // Kept as the game keeps its log: debug lines (a tween's events, a flight's positions) are not made at all.
        using var t = new TestHost(startLevel: GemLevel, configure: o => o.CapturedLogLevel = LogLevel.Message);
        var level = Open(t);
        var hero = level.Character!.Node;
        var gems = level.Node.GetComponentsInChildren<Gem>().OrderBy(g => g.Node.Position.X).ToArray();
        var (first, second) = (gems[0], gems[^1]);
        Assert.True(Vector3.Distance(first.Node.Position, second.Node.Position) > 3f);

        // The first pick-up of the level grows what is shared (the label pool's place, the counter's tweens).
        hero.Position = first.Node.Position;
        t.Host.StepSeconds(2f);
        Assert.True(first.WasCollected && !first.IsFlying);
        const int frames = 120;
        long idle = Measure(t, frames);

        // Another gem, from its pick-up, its "+1" and pop to its flight and landing on the counter.
        int pending = Counter.Pending;
        hero.Position = second.Node.Position;
        long pickup = Measure(t, frames);

        Assert.True(second.WasCollected && !second.IsFlying);
        Assert.True(Counter.Pending > pending);
        Assert.True(pickup <= idle, $"pick-up {pickup} B vs standing still {idle} B");
    }

    private static long Measure(TestHost t, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void AFlightToTheCounterAllocatesNothingPerFrameAndEndsOnItsMark()
    {
        // On a bare host, so nothing else of a level allocates in the frames measured.
        using var t = new TestHost();
        var cameraNode = new Node("Camera") { Position = new Vector3(0, 25, -30) };
        cameraNode.LookAt(Vector3.Zero);
        var camera = cameraNode.AddComponent<Inkblade.Engine.Rendering.Camera>();
        var owner = new Node("Owner").AddComponent<Inkblade.Engine.UI.Canvas>();
        var desc = new IngameToUICollectable.ObjectDesc
        {
            collectDelay = new(0f, 0f),
            collectDuration = new(1f, 1f),
        };
        IngameToUICollectable Fly(out Node gem, out bool[] landed)
        {
            gem = new Node("Gem") { Position = new Vector3(1, 1, 2) };
            var flight = new IngameToUICollectable(desc, gem, null, camera, owner);
            var done = new bool[1];
            landed = done;
            flight.Collect(() => done[0] = true);
            return flight;
        }
        Fly(out _, out var warm);
        Assert.True(t.Host.StepUntil(() => warm[0], 2f));

        var flight = Fly(out var node, out var landed);
        t.Host.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(30);
        long flying = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(flight.IsFlying);
        Assert.Equal(0, flying);

        Assert.True(t.Host.StepUntil(() => landed[0], 2f));
        // Without a target it lands in the middle of the screen, on the camera's ray, at its distance.
        var vp = camera.WorldToViewportPoint(node.Position);
        Assert.Equal(0.5f, vp.X, 3);
        Assert.Equal(0.5f, vp.Y, 3);
        Assert.Equal(desc.distanceToCamera, Vector3.Distance(node.Position, cameraNode.Position), 2);
        Assert.True(node.LocalScale.Length() < 1e-4f);
    }

    [Fact]
    public void TheGemsOfWonLevelsAreStoredAndReadBackAfterARestartOfTheGameThoseOfALostAttemptAreNot()
    {
        var data = Path.Combine(Path.GetTempPath(), "inkblade-tests", "gems-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var t = new TestHost(configure: o => o.DataDir = data, startLevel: GemLevel))
            {
                var level = Open(t);
                var gems = level.Node.GetComponentsInChildren<Gem>();
                for (int i = 0; i < 3; i++) gems[i].Collect();
                Assert.True(t.Host.StepUntil(() => Counter.Pending == 3, 3f));

                // Lost: the level starts over from the stored total.
                GameManager.Instance!.RestartCurrentLevel();
                Assert.True(t.Host.StepUntil(() => GameManager.Instance.CurrentLevel.Value is { } l && l != level, 3f));
                level = GameManager.Instance.CurrentLevel.Value!;
                t.Host.Step(2);
                Assert.Equal(0, Counter.Value);
                Assert.Equal(0, Counter.Pending);
                Assert.Equal(0, level.CollectedGems.Value);

                // The gems of the lost attempt went back to their pool and lie in the new arena untaken.
                var taken = gems.Take(3).ToList();
                gems = level.Node.GetComponentsInChildren<Gem>();
                Assert.Contains(gems, g => taken.Contains(g));
                Assert.All(gems, g =>
                {
                    Assert.False(g.WasCollected);
                    Assert.True(g.rootTransform!.ActiveInHierarchy);
                    Assert.Equal(1f, g.rootTransform.LocalScale.X, 3);
                });
                gems[4].Collect();
                gems[5].Collect();
                level.CurrentState.Value = BaseLevel.State.GamePlay;
                level.CurrentState.Value = BaseLevel.State.Finish;
                Assert.Equal(2, StatisticsManager.Instance!.GemsCount.Value);
                // On disk at once, before the game quits.
                Assert.Contains("\"gems_count\": 2", File.ReadAllText(Path.Combine(data, "prefs.json")));
                Assert.True(t.Host.StepUntil(() => Counter.Value == 2, 3f));
            }

            using (var t = new TestHost(configure: o => o.DataDir = data))
            {
                Open(t);
                Assert.Equal(2, StatisticsManager.Instance!.GemsCount.Value);
                Assert.Equal("2", Counter.counter!.Value);
                Assert.Equal(GemLevel, StatisticsManager.Instance.CurrentLevelNumberStatistics.Value);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
