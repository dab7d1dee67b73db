/*
 * Reflects over a component type to find its overridden hooks, so that GameLoop gives phase slots
 * only to components that need them. Each Component constructor calls Lookup, which answers from a
 * cache shared by all threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Inkblade.Engine.Core;

/// <summary>Which per-frame and physics hooks a component type overrides; looked up once per type.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both scan it; the results are equal and one is kept.
    /// </summary>
    public static ComponentHooks Lookup(Type type) => Cache.GetOrAdd(type, Scan);

    private static ComponentHooks Scan(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, "Update")) hooks |= ComponentHooks.Update;
        if (Overrides(type, "LateUpdate")) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, "Start")) hooks |= ComponentHooks.Start;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbing base types finds inherited overrides; stopping before Component keeps its own
        // empty virtuals from matching.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An overload such as Update(int), or a method hiding the hook with new, has
                // another base definition and doesn't count.
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            }
        }
        return false;
    }
}

internal static class ComponentHooksExtensions
{
    /// <summary>
    /// With combined flags, one shared bit is enough.
    /// </summary>
    public static bool Has(this ComponentHooks hooks, ComponentHooks flag) => (hooks & flag) != 0;
}
