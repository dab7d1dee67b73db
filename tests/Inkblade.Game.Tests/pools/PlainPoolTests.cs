/*
 * Exercises a plain-object pool with a nested counting type: prewarming, take and return in order,
 * the callbacks, and an empty pool with and without automatic creation.
 */
using MLPoolManager;

namespace Inkblade.Game.Tests.Pools;

public class PlainPoolTests
{
    private sealed class Buffer : IPoolable
    {
        public int Pops, Pushes;
        public void OnAfterPop() => Pops++;
        public void OnBeforePush() => Pushes++;
    }

    [Fact]
    public void APlainPoolReusesItsObjectsAndTellsThem()
    {
        using var t = new TestHost();
        var pool = new Pool<Buffer>(new PoolSettings { prewarm = true, MinItems = 2, Threshold = 4 });
        Assert.Equal(typeof(Buffer).FullName, pool.Identifier);
        Assert.Equal(2, pool.Count);

        var a = pool.Pop()!;
        pool.Push(a);
        var b = pool.Pop()!;
        // Oldest first: the other prewarmed one, then the one just given back.
        Assert.NotSame(a, b);
        Assert.Same(a, pool.Pop());
        // Popped twice and pushed once; filling the pool in advance left the push counter alone,
        // or it would read 2.
        Assert.Equal((2, 1), (a.Pops, a.Pushes));
        Assert.Equal(0, pool.Count);
        Assert.NotNull(pool.Pop());

        var off = new Pool<Buffer>(new PoolSettings { autoCreate = false });
        Assert.Null(off.Pop());
    }
}
