namespace Inkblade.Engine.Core;

/// <summary>
/// What one loop holds alive at a moment: scene nodes and components, the subscriptions they own, the
/// per-frame lists and stream items, and pending timers. A run that keeps nothing of finished levels shows the
/// same census each time it comes back to the same level.
/// </summary>
public readonly record struct LoopCensus(int Nodes, int Components, int OwnedSubscriptions, int PhaseEntries,
    int StreamItems, int Timers)
{
    /// <summary>Counts what <paramref name="loop"/> holds now (walks the scene; for tests and tools).</summary>
    public static LoopCensus Of(GameLoop loop)
    {
        int nodes = 0, components = 0, owned = 0;
        foreach (var root in loop.Scene.Roots) Walk(root, ref nodes, ref components, ref owned);
        return new LoopCensus(nodes, components, owned, loop.PhaseListCount,
            loop.UpdateFrames.PendingCount + loop.FixedFrames.PendingCount + loop.LateFrames.PendingCount,
            loop.ScaledClock.ActiveTimerCount + loop.UnscaledClock.ActiveTimerCount);
    }

    private static void Walk(Node node, ref int nodes, ref int components, ref int owned)
    {
        nodes++;
        var comps = node.Components;
        components += comps.Count;
        for (int i = 0; i < comps.Count; i++) owned += comps[i].OwnedCount;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], ref nodes, ref components, ref owned);
    }
}
