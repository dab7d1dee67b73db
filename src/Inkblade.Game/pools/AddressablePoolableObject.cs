using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>Put on every item an asynchronous pool makes: it knows its pool.</summary>
public sealed class AddressablePoolableObject : Component, IConcretePoolableComponent<AddressablePool>
{
    private AddressablePool? _cachedPool;

    public AddressablePool? Pool => _cachedPool.OrNull();

    public void Initialize(AddressablePool pool) => _cachedPool = pool;

    public void ReturnToPool()
    {
        var pool = Pool;
        if (pool is not null) pool.Push(Node);
        else Destroy(Node);
    }

    public void OnBeforePush() { }

    public void OnAfterPop() { }
}
