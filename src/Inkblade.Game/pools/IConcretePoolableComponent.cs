namespace MLPoolManager;

/// <summary>A poolable component bound to one kind of pool.</summary>
public interface IConcretePoolableComponent<in T> : IPoolableComponent
{
    void Initialize(T pool);
}
