using Inkblade.Engine.Core;

namespace MLPoolManager;

public static class PoolExtension
{
    /// <summary>Gives a node back to its pool when it came from one; destroys it otherwise.</summary>
    public static void ReturnToPoolOrDestroy(this Node? node)
    {
        if (!node.IsAlive()) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!components[i].IsDestroyed && components[i] is IPoolableComponent poolable)
            {
                poolable.ReturnToPool();
                return;
            }
        }
        EngineObject.Destroy(node);
    }

    /// <summary>
    /// Gives back every pooled item below <paramref name="root"/> that is out of its pool. Called before a
    /// hierarchy is destroyed: destroying marks the whole subtree at once, so items still under it would be lost.
    /// </summary>
    public static void ReturnPooledItems(this Node? root, List<IPoolableComponent> buffer)
    {
        if (!root.IsAlive()) return;
        buffer.Clear();
        root.GetComponentsInChildren(buffer, includeInactive: true);
        for (int i = 0; i < buffer.Count; i++)
        {
            var poolable = buffer[i];
            if (poolable is TemplatePoolableObject { IsIdle: true }) continue;
            if (poolable is Component c && ReferenceEquals(c.Node, root)) continue;
            poolable.ReturnToPool();
        }
        buffer.Clear();
    }
}
