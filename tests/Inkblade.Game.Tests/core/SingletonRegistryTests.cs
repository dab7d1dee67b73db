/*
 * Tests the bookkeeping behind scene singletons: creation on demand, lookup without creation,
 * duplicates and destruction. Reading Instance may create a node under a shared root, while
 * InstanceIfExist only looks, and components added by hand register themselves as they are
 * created. The registry's count and its registered instance are separate things, so several tests
 * check both. That state is static per type, and the tests rely on each new host starting with it
 * empty.
 */
using Inkblade.Engine.Core;
using InternalSingleton;

namespace Inkblade.Game.Tests.Core;

public class SingletonRegistryTests
{
    public sealed class ProbeManager : SceneSingleton<ProbeManager> { }

    /// <summary>
    /// Counts matching warnings rather than looking for one, so that a warning logged twice fails
    /// the test.
    /// </summary>
    private static int WarningsContaining(TestHost t, string text) =>
        t.Host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void InstanceIsCreatedOnceUnderTheSharedRootThatSurvivesSceneLoads()
    {
        using var t = new TestHost();

        var first = ProbeManager.Instance;
        var second = ProbeManager.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("ProbeManager", first!.Node.Name);
        var root = first.Node.Parent;
        Assert.NotNull(root);
        Assert.Equal("AutoSingletons", root!.Name);
        Assert.True(root.SurvivesSceneLoad);
        Assert.Equal(1, WarningsContaining(t, "Create singleton : ProbeManager"));
    }

    [Fact]
    public void InstanceIfExistNeverCreates()
    {
        using var t = new TestHost();

        Assert.Null(ProbeManager.InstanceIfExist);
        // The lookup must leave no trace in the scene: not even the shared root may appear.
        Assert.Empty(t.Host.Scene.Roots);

        var placed = new Node("placed").AddComponent<ProbeManager>();
        Assert.Same(placed, ProbeManager.InstanceIfExist);
    }

    [Fact]
    public void SecondInstanceIsCountedNotAdoptedAndWarnsOnce()
    {
        using var t = new TestHost();

        var first = new Node("a").AddComponent<ProbeManager>();
        var second = new Node("b").AddComponent<ProbeManager>();

        Assert.Same(first, ProbeManager.Instance);
        Assert.Equal(1, WarningsContaining(t, "More than one awake of SceneSingleton ProbeManager"));
        // Both components are counted although only the first is registered, so the count can't be
        // read as "an instance is available".
        Assert.Equal(2, SingletonRegistry<ProbeManager>.GlobalInstanceCount);

        // Destroying the registered one leaves none registered; the survivor is not adopted.
        EngineObject.Destroy(first.Node);
        t.Host.Step();
        Assert.True(second.IsAlive());
        Assert.Null(ProbeManager.InstanceIfExist);
    }

    [Fact]
    public void AfterTheLastInstanceIsDestroyedNothingIsCreatedAgain()
    {
        using var t = new TestHost();
        var only = ProbeManager.Instance!;

        EngineObject.Destroy(only.Node);
        t.Host.Step();

        // This read would normally create an instance. It gives null because the last one was
        // destroyed, and the warning count staying at 1 proves that nothing was created and
        // dropped again.
        Assert.Null(ProbeManager.Instance);
        Assert.Equal(1, WarningsContaining(t, "Create singleton : ProbeManager"));
    }

    [Fact]
    public void UnbalancedDestroyWarnsAndChangesNothing()
    {
        using var t = new TestHost();

        // Called with no instance awake, so there is nothing to balance it. The count must stay at
        // 0 instead of going to -1, and the call must not block later creation as a real last
        // destroy does.
        SingletonRegistry<ProbeManager>.InternalDestroy();

        Assert.Equal(1, WarningsContaining(t, "More than one destroy of SceneSingleton ProbeManager"));
        Assert.Equal(0, SingletonRegistry<ProbeManager>.GlobalInstanceCount);
        Assert.NotNull(ProbeManager.Instance);
    }
}
