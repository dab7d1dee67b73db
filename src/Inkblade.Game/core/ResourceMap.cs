/*
 * Turns a designer list into a lookup by resource key. The first read of ResourcesMap, directly or
 * through GetResource, runs Initialize; later edits to the list show only after Initialize runs
 * again.
 */
namespace Inkblade.Game.Core;

/// <summary>Resources by key, built on first use from a designer list: the first entry with a key wins.</summary>
public sealed class ResourceMap<T> where T : class, IResource
{
    public List<T?> resourceTemplates = new();

    private Dictionary<string, T>? resourcesMap;
    private readonly List<string> resourcesNames = new();

    public Dictionary<string, T> ResourcesMap
    {
        get
        {
            if (resourcesMap is null) Initialize();
            return resourcesMap!;
        }
    }

    /// <summary>
    /// Reading this does not build the map, so it is empty until then.
    /// </summary>
    public List<string> ResourcesNames => resourcesNames;

    public T? GetResource(string key) => ResourcesMap.GetValueOrDefault(key);

    public void Initialize()
    {
        resourcesMap = new Dictionary<string, T>(StringComparer.Ordinal);
        resourcesNames.Clear();
        foreach (var r in resourceTemplates)
        {
            if (r is null) continue;
            string key = r.ResourceKey();
            // Keys A, B, A give the names A, B, and A keeps its first resource.
            if (resourcesMap.TryAdd(key, r)) resourcesNames.Add(key);
        }
    }
}
