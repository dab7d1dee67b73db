namespace MLPoolManager;

/// <summary>
/// Something in a level that takes nodes from pools while it plays (effects, bubbles, bullets). It says which
/// templates and how many, so the pools are filled while the level loads and play only takes.
/// </summary>
public interface IPooledTemplateUser
{
    void AddPoolDemand(PoolDemand demand);
}
