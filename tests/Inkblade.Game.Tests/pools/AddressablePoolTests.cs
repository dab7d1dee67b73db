/*
 * Checks how pooled and directly spawned nodes arrive when their asset loads over several frames.
 * Pop hands back a callback at once, and the node reaches its listeners when the load completes,
 * or immediately if an idle one was waiting. The container tests count live copies per asset, and
 * the last test covers a reference that cannot be loaded.
 */
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using MLPoolManager;

namespace Inkblade.Game.Tests.Pools;

public class AddressablePoolTests
{
    private static readonly AssetReference Flash = new("Templates/Effects/MuzzleFlash");

    [Fact]
    public void AnItemIsDeliveredWhenItArrivesAndAtOnceWhenItLayIdle()
    {
        using var f = new PoolFixture();
        var pool = f.Manager.CreateAddressablePool("flashes", new PoolSettings { Threshold = 4 }, [Flash]);
        var parent = new Node("Parent");

        var callback = pool.Pop(parent);
        Node? first = null;
        callback.AddListener(n => first = n);
        // Still empty right after Pop, as the load needs steps of the host to finish.
        Assert.Null(first);
        Assert.True(f.H.StepUntil(() => first is not null, 1f));
        Assert.Same(parent, first!.Parent);
        Assert.True(first.ActiveInHierarchy);

        // Pushing deactivates the node but keeps it alive, so the next Pop can hand out the same
        // instance.
        pool.Push(first);
        Assert.False(first.ActiveInHierarchy);
        // Taken from the idle list it arrives inside Pop; a listener added afterwards still gets it.
        Node? second = null;
        pool.Pop(parent).AddListener(n => second = n);
        Assert.Same(first, second);
    }

    [Theory]
    [InlineData(true, false)]    // nothing to load: the callback stays silent
    [InlineData(false, true)]    // nothing idle and no auto-creation: silent too
    public void APoolThatCannotMakeNeverDelivers(bool autoCreate, bool withReferences)
    {
        using var f = new PoolFixture();
        AssetReference?[] refs = withReferences ? [Flash] : [];
        var pool = f.Manager.CreateAddressablePool("flashes", new PoolSettings { autoCreate = autoCreate }, refs);
        var callback = pool.Pop(null);
        int calls = 0;
        callback.AddListener(_ => calls++);
        // Gives a load that was wrongly started time to deliver before silence is taken as the
        // result.
        f.H.Step(10);
        Assert.False(callback.IsDelivered);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void TheLastLiveCopyOfAnAssetReleasesItsLoadOnce()
    {
        using var f = new PoolFixture();
        var wall = new AssetReference("Templates/Arena/Wall");
        var container = new AddressableSceneNodeContainer();
        var copies = new List<Node>();
        container.LoadAndSpawn(wall, n => copies.Add(n!));
        container.LoadAndSpawn(new AssetReference("Templates/Arena/Wall"), n => copies.Add(n!));
        Assert.True(f.H.StepUntil(() => copies.Count == 2, 1f));
        // Read twice, it is one key: both copies are counted under it.
        Assert.Equal(2, container.SpawnedAssets[wall].Count);

        EngineObject.Destroy(copies[0]);
        // The step after each Destroy lets the removal be counted before the log is read.
        f.H.Step(1);
        Assert.False(f.H.Log.Contains("Removed all Templates/Arena/Wall"));
        EngineObject.Destroy(copies[1]);
        f.H.Step(1);
        Assert.Single(f.H.Log.Lines, l => l.Text == "Removed all Templates/Arena/Wall");
        // The key outlasts its copies: looking it up gives an empty collection and does not throw.
        Assert.Empty(container.SpawnedAssets[wall]);
    }

    [Fact]
    public void AReferenceOutsideTheTemplatesFailsWithTheReasonLogged()
    {
        using var f = new PoolFixture();
        // The path climbs out of the content folder. The refusal shows up as a failed operation
        // with a logged reason, not as an exception here.
        var op = new AssetReference("../secrets").LoadAssetAsync();
        f.H.Step(2);
        Assert.Equal(AssetOperationStatus.Failed, op.Status);
        Assert.True(f.H.Log.Contains("is not the path of a template inside the content folder", LogLevel.Error));
    }
}
