using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>Tells every poolable component on an item's root node that it moves out of or into its pool.</summary>
internal static class PoolMessages
{
    public static void AfterPop(Node item)
    {
        var components = item.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is IPoolable p) p.OnAfterPop();
    }

    public static void BeforePush(Node item)
    {
        var components = item.Components;
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed && components[i] is IPoolable p) p.OnBeforePush();
    }
}
