/*
 * Checks pools of scene nodes through a headless fixture whose manager creates them and whose
 * template counts the copies it makes. Tests take nodes with Pop and give them back with Push,
 * then read the idle count, the parent, the active flag and the callback counters. Maintenance
 * runs as the host steps its frames, so timing tests advance the host between checks. The
 * remaining tests cover setting bounds, pool lookup by identifier, and the object creator, which
 * takes from a template's own pool.
 */
using Inkblade.Engine.Core;
using Inkblade.Game.Core;
using MLPoolManager;

namespace Inkblade.Game.Tests.Pools;

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others of the same
/// collection, which matters for the allocation count in the last test.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class TemplatePoolTests
{
    [Fact]
    public void TakingMakesOnlyWhenNothingIsIdleAndReturnedItemsComeBackOldestFirst()
    {
        using var f = new PoolFixture();
        var template = new MadeInCode("Spark");
        var pool = f.Pool("sparks", new PoolSettings { Threshold = 10 }, template);
        var parent = new Node("Parent");

        var a = pool.Pop(parent)!;
        var b = pool.Pop(parent)!;
        Assert.Equal(2, template.Made);
        Assert.Same(parent, a.Parent);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(1, a.GetComponent<PoolEvents>()!.Pops);

        pool.Push(a);
        pool.Push(b);
        // Idle: switched off under the manager's node, told once, not made again.
        Assert.Equal(2, pool.Count);
        Assert.Same(f.Manager.Node, a.Parent);
        Assert.False(a.ActiveInHierarchy);
        Assert.Equal(1, a.GetComponent<PoolEvents>()!.Pushes);

        Assert.Same(a, pool.Pop(null));
        Assert.Same(b, pool.Pop(null));
        Assert.Equal(2, template.Made);
    }

    [Fact]
    public void ADestroyedItemIsSimplyGoneAndAnItemPushedTwiceIsHandedOutOnce()
    {
        using var f = new PoolFixture();
        var template = new MadeInCode("Spark");
        var pool = f.Pool("sparks", new PoolSettings { Threshold = 10 }, template);

        var outThere = pool.Pop(null)!;
        // Destroyed while still out, so the push that follows must not store it; the count is read
        // one frame later.
        EngineObject.Destroy(outThere);
        pool.Push(outThere);
        f.H.Step(1);
        Assert.Equal(0, pool.Count);

        var idle = pool.Pop(null)!;
        pool.Push(idle);
        pool.Push(idle);
        Assert.Equal(1, pool.Count);

        // Destroyed while it lay idle (its parent's teardown, say): the next take skips it and makes anew.
        EngineObject.Destroy(idle);
        f.H.Step(1);
        var fresh = pool.Pop(null);
        Assert.NotNull(fresh);
        Assert.NotSame(idle, fresh);
        Assert.Equal(3, template.Made);
    }

    [Theory]
    [InlineData(false, 1)]   // no auto-creation: an empty pool gives none
    [InlineData(true, 0)]    // no templates: none either
    public void AnEmptyPoolThatCannotMakeGivesNone(bool autoCreate, int templates)
    {
        using var f = new PoolFixture();
        // The templates argument works as a switch here: 0 gives an empty list, another number one
        // template.
        var list = templates == 0 ? Array.Empty<MadeInCode>() : new[] { new MadeInCode("Spark") };
        var pool = f.Pool("sparks", new PoolSettings { autoCreate = autoCreate }, list);
        Assert.Null(pool.Pop(null));
    }

    [Fact]
    public void MaintenanceFillsToTheMinimumAndTrimsTheOldestDownToTheThresholdOneStepAtATime()
    {
        using var f = new PoolFixture();
        var template = new MadeInCode("Spark");
        var settings = new PoolSettings { prewarm = true, MinItems = 3, Threshold = 5, Speed = 1f };
        var pool = f.Pool("sparks", settings, template);
        Assert.Equal(3, pool.Count);
        // Its first frame resets it once more (prewarm), and that would trim what is pushed before it.
        f.H.Step(1);
        Assert.Equal(3, pool.Count);

        var extra = new List<Node>();
        // Create makes a node without adding it to the pool; the pushes below raise the count from
        // 3 to 7, two above the threshold of 5.
        for (int i = 0; i < 4; i++) extra.Add(pool.Create()!);
        foreach (var n in extra) pool.Push(n);
        Assert.Equal(7, pool.Count);

        // One item per second of real time at most; the pool's clock starts up to one step late.
        f.H.StepSeconds(0.5f);
        Assert.Equal(7, pool.Count);
        // About 2.05 seconds have passed by the next check: the first surplus item is gone, the
        // second perhaps not yet, because of the late clock.
        f.H.StepSeconds(1.55f);
        Assert.InRange(pool.Count, 5, 6);
        f.H.StepSeconds(1.05f);
        Assert.Equal(5, pool.Count);
        f.H.StepSeconds(3f);
        Assert.Equal(5, pool.Count);
        // The three made by the prewarm were the oldest and the first two went; the pushed ones are all still there.
        var left = new HashSet<Node>();
        // The five left are one prewarmed node and the four pushed ones, so emptying the pool must
        // yield each of the four.
        for (int i = 0; i < 5; i++) left.Add(pool.Pop(null)!);
        Assert.True(extra.All(left.Contains));
    }

    [Fact]
    public void WithDefaultSettingsAPushedItemIsDestroyedWithinAboutASecond()
    {
        using var f = new PoolFixture();
        var pool = f.Pool("sparks", new PoolSettings(), new MadeInCode("Spark"));
        var item = pool.Pop(null)!;
        pool.Push(item);
        f.H.StepSeconds(2.1f);
        Assert.Equal(0, pool.Count);
        Assert.False(item.IsAlive());
    }

    [Theory]
    [InlineData(3, 1, 1f, 3, 3, 1f)]     // a threshold below the minimum stores the minimum
    [InlineData(-2, 4, -1f, 0, 4, 0f)]   // no negative minimum; a negative speed stops maintenance
    public void SettingsKeepTheirBounds(int min, int threshold, float speed, int expectedMin, int expectedThreshold, float expectedSpeed)
    {
        var s = new PoolSettings { MinItems = min, Threshold = threshold, Speed = speed, Debug = true };
        var copy = new PoolSettings(s);
        foreach (var x in new[] { s, copy })
        {
            Assert.Equal((expectedMin, expectedThreshold, expectedSpeed), (x.MinItems, x.Threshold, x.Speed));
            Assert.True(x.Debug);
        }
    }

    [Fact]
    public void PoolsOnTheManagersNodeGetUniqueIdentifiersAndAreFoundByPrefix()
    {
        using var f = new PoolFixture();
        // Three pools share one identifier until Initialize maps them and adds a number to the
        // later ones.
        for (int i = 0; i < 3; i++) f.Manager.Node.AddComponent<TemplatePool>().identifier = "enemy";
        f.Manager.Initialize();
        Assert.Equal(new[] { "enemy", "enemy1", "enemy2" }, f.Manager.PoolsMap.Keys.OrderBy(k => k));

        var made = f.Manager.GetTemplatePool("effect", [new MadeInCode("Spark")]);
        Assert.NotNull(made);
        // An existing identifier returns its pool, so the template list may be null.
        Assert.Same(made, f.Manager.GetTemplatePool("effect", null));
        Assert.Equal(3, f.Manager.FindPools("enemy").Count);
        f.Manager.DeletePools("enemy");
        Assert.Equal(new[] { "effect" }, f.Manager.PoolsMap.Keys);
    }

    [Fact]
    public void TheObjectCreatorTakesFromTheTemplatesOwnPoolAndAWarmTakeAllocatesNothing()
    {
        using var f = new PoolFixture();
        var template = new MadeInCode("Spark");
        // Off the origin, so a zero local position shows that the copy was put at the anchor.
        var anchor = new Node("Anchor") { Position = new System.Numerics.Vector3(4, 0, 2) };

        var first = ObjectCreator.CreateObject(template, anchor, true, true)!;
        Assert.Same(anchor, first.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, first.LocalPosition);
        first.ReturnToPoolOrDestroy();
        // Prewarm counts the node just returned, so it makes three more, for 4 in total, and the
        // returned one stays the oldest and is next in line.
        f.Manager.GetTemplatePool(template)!.Prewarm(4);
        f.H.Step(2);

        // The same take and return ran once above, so one-time costs have been paid before the
        // bytes are counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var taken = ObjectCreator.CreateObject(template, anchor, true, true)!;
        taken.ReturnToPoolOrDestroy();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, taken);
        Assert.Equal(4, template.Made);
        Assert.Equal(0, bytes);
    }
}
