namespace Inkblade.Engine.Core;

/// <summary>The open scene: its root nodes in order.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(GameLoop loop, string name = "Untitled")
    {
        Loop = loop;
        Name = name;
    }

    /// <summary>The loop this scene runs in.</summary>
    public GameLoop Loop { get; }

    public string Name { get; internal set; }

    public IReadOnlyList<Node> Roots => _roots;

    internal void AddRoot(Node node) => _roots.Add(node);
    internal void RemoveRoot(Node node) => _roots.Remove(node);
    internal int IndexOfRoot(Node node) => _roots.IndexOf(node);

    internal void SetRootIndex(Node node, int index)
    {
        _roots.Remove(node);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    /// <summary>First live root with this name, else a live node anywhere with this name (hierarchy order).</summary>
    public Node? Find(string name)
    {
        foreach (var r in _roots)
            if (!r.IsDestroyed && r.Name == name) return r;
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var n = r.Find(name);
            if (n is not null) return n;
        }
        return null;
    }

    /// <summary>First live component of the type in hierarchy order.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var all = new List<T>();
        var buffer = new List<T>();
        foreach (var r in _roots)
        {
            r.GetComponentsInChildren(buffer, includeInactive);
            all.AddRange(buffer);
        }
        return all;
    }

    /// <summary>Destroys every root not marked to survive a scene load.</summary>
    public void DestroyAllExceptSurvivors()
    {
        foreach (var r in _roots.ToArray())
            if (!r.SurvivesSceneLoad) EngineObject.Destroy(r);
    }
}
