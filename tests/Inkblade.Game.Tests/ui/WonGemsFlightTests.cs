/*
 * Follows gems from being collected in play to being counted in the total: they wait as pending,
 * fly as icons to the counter after a win, and raise its value as they land. The level tests boot
 * the whole game with Open, and those about winning then call TakeGems and Win, in that order. The
 * static properties reach the running game through its singletons, so they can be used only after
 * Open. The last test drives the carrying engine alone on a bare host, to measure its allocations.
 */
using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;

namespace Inkblade.Game.Tests.Ui;

/// <summary>
/// xUnit does not run tests of the same collection in parallel with each other.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class WonGemsFlightTests
{
    // The first bonus level: rows of gems.
    private const int GemLevel = 8;

    /// <summary>
    /// Looked up on each use rather than stored, because each test boots a game of its own.
    /// </summary>
    private static GameManager Game => GameManager.Instance!;
    private static CoinsCounterShared Counter => GUIManager.Instance!.ScreenManager!.UiSharedObjects!.CoinsCounterShared!;
    private static UICameraController Controller => GUIManager.Instance!.Node.GetComponent<UICameraController>()!;
    private static WonGemsFlight Flight => GUIManager.Instance!.Node.GetComponent<WonGemsFlight>()!;

    private static BaseLevel Open(TestHost t)
    {
        t.Host.Boot();
        // InstanceIfExist and the null checks let this be polled while the manager or its level
        // does not exist yet.
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value?.CurrentState.Value == BaseLevel.State.Initialized, 5f));
        t.Host.StepSeconds(0.5f);
        return Game.CurrentLevel.Value!;
    }

    private static Camera CameraOf(BaseLevel level) => level.CameraBehaviour!.MainCamera!;

    // Picks gems up in play and waits for them to land: they wait beside the total.
    private static void TakeGems(TestHost t, BaseLevel level, int count)
    {
        var gems = level.Node.GetComponentsInChildren<Gem>();
        for (int i = 0; i < count; i++) gems[i].Collect();
        Assert.True(t.Host.StepUntil(() => gems.All(g => !g.IsFlying), 3f));
        // Landed gems are only pending at this stage; the total stays at 0 until the level is won.
        Assert.Equal(count, Counter.Pending);
        Assert.Equal(0, Counter.Value);
        Assert.Equal("+" + count, Counter.pendingLabel!.Value);
        Assert.True(Counter.pendingRow!.ActiveInHierarchy);
    }

    private static void Win(BaseLevel level)
    {
        // Passes through GamePlay before Finish. The icons leave inside the second assignment, so
        // callers can read IconsInAir without stepping.
        level.CurrentState.Value = BaseLevel.State.GamePlay;
        level.CurrentState.Value = BaseLevel.State.Finish;
    }

    [Fact]
    public void TheInterfacesFlightIsAimedWithEachNewLevelsCameraAndKeepsTheOldOneWhileThereIsNoLevel()
    {
        using var t = new TestHost(startLevel: GemLevel);
        var first = Open(t);
        var engine = Controller.CollectableEngine;
        // The engine outlives the levels, so its camera has to be replaced with each new one.
        Assert.Same(CameraOf(first), engine.GameCamera);

        // The next level comes a frame after the old one goes; in between there is none.
        Game.CreateNextLevel();
        Assert.Null(Game.CurrentLevel.Value);
        Assert.Same(CameraOf(first), engine.GameCamera);

        Assert.True(t.Host.StepUntil(() => Game.CurrentLevel.Value is not null, 2f));
        var second = Game.CurrentLevel.Value!;
        Assert.NotSame(CameraOf(first), CameraOf(second));
        Assert.Same(CameraOf(second), engine.GameCamera);

        Game.RestartCurrentLevel();
        // Comparing with the previous level keeps the wait from ending on the one being replaced.
        Assert.True(t.Host.StepUntil(() => Game.CurrentLevel.Value is { } l && l != second, 2f));
        Assert.Same(CameraOf(Game.CurrentLevel.Value!), engine.GameCamera);
    }

    [Fact]
    public void AWonLevelsGemsFlyFromTheHeroOntoTheCounterWhichRisesAsEachLands()
    {
        using var t = new TestHost(startLevel: GemLevel);
        var level = Open(t);
        TakeGems(t, level, 7);
        var hero = level.Character!.Node.Position;

        Win(level);
        // Seven gems leave as five icons, from about the hero's chest.
        var icons = Flight.IconsInAir.ToList();
        // icons is a copy, because IconsInAir empties as they land and the nodes are examined
        // again afterwards.
        Assert.Equal(5, icons.Count);
        Assert.All(icons, i => Assert.InRange(Vector3.Distance(i.Position, hero + new Vector3(0, 1.2f, 0)), 0f, 1f));
        // The stored total takes all seven at once; only the counter on screen lags behind the
        // flight.
        Assert.Equal(7, StatisticsManager.Instance!.GemsCount.Value);

        // Starts with the value before any landing, hence one more entry than there are icons.
        var totals = new List<int> { Counter.Value };
        Assert.True(t.Host.StepUntil(() =>
        {
            // Runs with each poll of the wait, so a rise is recorded when it shows. Two icons
            // landing between polls would merge into one entry and fail the count below.
            if (Counter.Value != totals[^1]) totals.Add(Counter.Value);
            return Flight.IconsInAir.Count == 0;
        }, 2f));
        // One rise per icon, ending on the stored total with nothing pending.
        Assert.Equal(icons.Count + 1, totals.Count);
        // Seven gems over five icons means that some carry two and the others one.
        for (int i = 1; i < totals.Count; i++) Assert.InRange(totals[i] - totals[i - 1], 1, 2);
        Assert.Equal(7, totals[^1]);
        Assert.Equal(0, Counter.Pending);
        Assert.Equal("7", Counter.counter!.Value);
        Assert.False(Counter.pendingRow!.ActiveInHierarchy);

        // Each ended over the counter's gem, shrunk to nothing, and went back to its pool.
        var mark = GUIManager.Instance!.GemsCounter!.GetComponent<RectTransform>()!.ScreenRect.Center;
        foreach (var icon in icons)
        {
            // The icon moves in the world and the counter lies on the screen, so its final
            // position is projected through the level's camera and compared in pixels.
            var onScreen = CameraOf(level).WorldToScreenPoint(icon.Position);
            Assert.True(Vector2.Distance(mark, new Vector2(onScreen.X, onScreen.Y)) < 4f, $"ended at {onScreen}, the counter's gem is at {mark}");
            Assert.True(icon.LocalScale.Length() < 1e-3f, $"{icon.LocalScale}");
            Assert.False(icon.ActiveInHierarchy);
        }

        // The next level shows the same total, and its icons come from the pool again.
        t.Host.StepSeconds(1.5f);
        Game.CreateCurrentLevel();
        Assert.True(t.Host.StepUntil(() => Game.CurrentLevel.Value is { } l && l != level, 2f));
        t.Host.Step(2);
        Assert.Equal(7, Counter.Value);
        Assert.Equal(0, Counter.Pending);
    }

    [Fact]
    public void ALevelLeftWhileItsGemsAreFlyingShowsTheStoredTotalAndNothingLandsLater()
    {
        using var t = new TestHost(startLevel: GemLevel);
        var level = Open(t);
        TakeGems(t, level, 4);
        Win(level);
        var icons = Flight.IconsInAir.ToList();
        Assert.Equal(4, icons.Count);
        t.Host.Step(2);
        // Still in the air after two frames, so the level change below really interrupts a flight.
        Assert.Equal(4, Flight.IconsInAir.Count);

        Game.CreateCurrentLevel();
        // The flight is emptied inside the call, before the next level exists.
        Assert.Empty(Flight.IconsInAir);
        Assert.Equal(0, Controller.CollectableEngine.LaunchedInAir);
        Assert.All(icons, i => Assert.False(i.ActiveInHierarchy));
        Assert.True(t.Host.StepUntil(() => Game.CurrentLevel.Value is { } l && l != level, 2f));
        t.Host.StepSeconds(1f);
        // A second later the counter still shows the stored 4, so no cancelled icon added its
        // share on top.
        Assert.Equal(4, Counter.Value);
        Assert.Equal(0, Counter.Pending);
    }

    [Fact]
    public void AnEngineCarryingSeveralNodesAllocatesNothingPerFrameAndLandsEachOnItsMark()
    {
        // On a bare host, so nothing of a level allocates in the frames measured.
        using var t = new TestHost();
        var cameraNode = new Node("Camera") { Position = new Vector3(0, 25, -30) };
        cameraNode.LookAt(Vector3.Zero);
        var camera = cameraNode.AddComponent<Camera>();
        var owner = new Node("Owner").AddComponent<Canvas>();
        // The range of flight times, from which each launch picks by its fraction.
        var desc = new IngameToUICollectable.ObjectDesc { collectDuration = new(0.5f, 1f) };
        var engine = new IngameToUICollectable(desc, null, null, camera, owner);
        var landed = new List<Node>();
        // One delegate is made here and reused by all launches.
        Action<Node> onLanded = landed.Add;
        var nodes = new Node[4];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = new Node("Icon" + i) { Position = new Vector3(i, 1, 2) };

        void LaunchAll()
        {
            landed.Clear();
            // Room for all landings is reserved up front, as a list growing during the measured
            // frames would count as an allocation.
            landed.Capacity = nodes.Length;
            for (int i = 0; i < nodes.Length; i++)
            {
                // Landing shrinks a node to almost nothing, so its scale is restored before it
                // flies again.
                nodes[i].LocalScale = Vector3.One;
                // Start delays are 0 to 0.3 s and the fractions 0 to 1, so node 0 lands after
                // about 0.5 s and node 3 after about 1.3 s.
                engine.Launch(nodes[i], 0.1f * i, i / 3f, onLanded);
            }
        }
        // An unmeasured first round, so that one-off allocations are not charged to the second.
        LaunchAll();
        Assert.True(t.Host.StepUntil(() => landed.Count == nodes.Length, 3f));

        // Warm: the same again, measured in the air.
        LaunchAll();
        t.Host.Step(3);
        // Counts only this thread's allocations, so the steps have to run on the thread that reads
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(30);
        long flying = GC.GetAllocatedBytesForCurrentThread() - before;
        // Some nodes may land during the measured frames, but none may be lost; the next check
        // makes sure that flying was part of the measurement.
        Assert.Equal(nodes.Length, engine.LaunchedInAir + landed.Count);
        Assert.True(engine.LaunchedInAir > 0);
        Assert.Equal(0, flying);

        Assert.True(t.Host.StepUntil(() => landed.Count == nodes.Length, 3f));
        // The first left first and flies shortest; without a target each lands mid-screen at the set distance.
        Assert.Same(nodes[0], landed[0]);
        Assert.Equal(0, engine.LaunchedInAir);
        foreach (var node in nodes)
        {
            var vp = camera.WorldToViewportPoint(node.Position);
            Assert.Equal(0.5f, vp.X, 3);
            Assert.Equal(0.5f, vp.Y, 3);
            Assert.Equal(desc.distanceToCamera, Vector3.Distance(node.Position, cameraNode.Position), 2);
            Assert.True(node.LocalScale.Length() < 1e-4f);
        }
    }
}
