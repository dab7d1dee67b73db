using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>What the static starters share: the kind on a node, added when missing.</summary>
internal static class MBTweenStarter
{
    // A tween added here is configured by its starter at once; the run a new component starts by itself is
    // replaced before any frame applies it.
    public static T GetOrAdd<T>(Node node) where T : MBTweenBase, new() => node.GetComponent<T>() ?? node.AddComponent<T>();
}
