using Inkblade.Engine.Core;

namespace InternalSingleton;

/// <summary>
/// Base of the game's managers: one registered instance per type, reached through <see cref="Instance"/>
/// (auto-created under "AutoSingletons" when missing) or <see cref="InstanceIfExist"/>.
/// </summary>
public abstract class SceneSingleton<T> : Component, ISceneSingleton where T : SceneSingleton<T>
{
    public static T? Instance => SingletonRegistry<T>.GetSingleton(true);

    public static T? InstanceIfExist => SingletonRegistry<T>.GetSingleton(false);

    protected override void Awake()
    {
        if (IsSingletonObject()) SingletonRegistry<T>.InternalAwake((T)this);
    }

    protected override void OnDestroy()
    {
        if (IsSingletonObject()) SingletonRegistry<T>.InternalDestroy();
    }

    public virtual bool IsSingletonObject() => true;
}
