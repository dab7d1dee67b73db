using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>Put on every item a template pool makes: it knows its pool and whether it is idle in it.</summary>
public sealed class TemplatePoolableObject : Component, IConcretePoolableComponent<TemplatePool>
{
    private TemplatePool? _cachedPool;

    public TemplatePool? Pool => _cachedPool.OrNull();

    /// <summary>True while the item lies idle in its pool.</summary>
    public bool IsIdle { get; internal set; }

    public void Initialize(TemplatePool pool) => _cachedPool = pool;

    public void ReturnToPool()
    {
        var pool = Pool;
        if (pool is not null) pool.Push(Node);
        else Destroy(Node);
    }

    public void OnBeforePush() { }

    public void OnAfterPop() { }
}
