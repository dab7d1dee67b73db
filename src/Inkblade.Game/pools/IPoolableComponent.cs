namespace MLPoolManager;

/// <summary>A component that knows its pool and can give its node back to it.</summary>
public interface IPoolableComponent : IPoolable
{
    void ReturnToPool();
}
