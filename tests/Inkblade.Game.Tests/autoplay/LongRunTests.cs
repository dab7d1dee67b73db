using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Autoplay;

/// <summary>Many levels in one run: a finished level leaves nothing of itself behind.</summary>
public class LongRunTests
{

    [Fact]
    public void EachLapOfTheCatalogueHoldsTheSameAndFinishedLevelsAreCollected()
    {
        using var run = new AutoplayRun(seed: 3);
        var loop = run.T.Host.Loop;
        int laps = 3, size = run.CatalogueSize;
        var censuses = new List<LapCensus>();
        var finished = new List<WeakReference>();
        var groups = new List<int>();
        BaseLevel? seen = null;
        for (int won = 0; won < laps * size; won++)
        {
            Assert.True(run.PlayUntilWon(won + 1, maxSeconds: 90f), $"level {won + 1} was not won");
            // The next level is built on a later frame; once it stands, the old one must be gone from everywhere.
            Assert.True(run.T.Host.StepUntil(() =>
                GameManager.InstanceIfExist?.CurrentLevel.Value is { } l && !ReferenceEquals(l, seen)
                && l.CurrentState.Value == BaseLevel.State.Initialized, 10f));
            run.T.Host.Step(3);
            seen = GameManager.Instance!.CurrentLevel.Value!;
            groups.Add(finished.Count);
            Remember(finished, seen);
            // The first level of each lap is the same level built again.
            if ((won + 1) % size == 0) censuses.Add(LapCensus.Take(loop));
        }

        Assert.Equal(laps, censuses.Count);
        // Nodes, components, bodies, colliders, joints, renderers, timers and listeners come back the same from
        // the first lap on.
        for (int i = 1; i < laps; i++) Assert.Equal(censuses[0].Fixed(), censuses[i].Fixed());
        // Pooled effects make their frame drivers and subscriptions the first time each one plays, so those grow
        // a little until the pools have been round (the shipped catalogue settles in its third lap); anything kept
        // per level played would add at least one per level of the lap.
        var (subscriptions, streams) = censuses[^1].GrowthSince(censuses[^2]);
        Assert.True(subscriptions < size / 2 && streams < size / 2,
            $"over the last lap of {size} levels subscriptions grew by {subscriptions}, stream items by {streams}");

        seen = null;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        // The level being played is held by the game; every one before it must have been let go.
        // Parts given back to a pool live on, not destroyed; what was destroyed must be gone.
        var alive = finished.Take(groups[^1]).Select(w => w.Target).OfType<EngineObject>()
            .Where(o => o.IsDestroyed).Select(o => o.ToString()).ToList();
        Assert.True(alive.Count == 0, $"{alive.Count} objects of finished levels still reachable: {string.Join(", ", alive.Take(8))}");
    }

    // The level's root and the physics and rendering parts under it, weakly (taken while it is played, since a
    // destroyed hierarchy lists nothing): holding them strongly would keep them. Pooled parts go back to their
    // pool when the level ends and rightly live on; only destroyed ones count.
    private static void Remember(List<WeakReference> refs, BaseLevel level)
    {
        var root = level.Node;
        refs.Add(new WeakReference(root));
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) refs.Add(new WeakReference(c));
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(includeInactive: true)) refs.Add(new WeakReference(rb));
        foreach (var j in root.GetComponentsInChildren<CharacterJoint>(includeInactive: true)) refs.Add(new WeakReference(j));
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) refs.Add(new WeakReference(r));
        refs.Add(new WeakReference(level));
    }
}
