using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>
/// A pool of copies of node templates, on the pool manager's node. Idle items are inactive children of that node;
/// an item handed out belongs to its new parent until it is pushed back, and one destroyed while out is simply gone.
/// </summary>
public sealed class TemplatePool : PoolBase
{
    private readonly List<IInstantiable> templates = new();

    public IReadOnlyList<IInstantiable> Templates => templates;

    public void Initialize(string ident, PoolSettings? poolSettings, IReadOnlyList<IInstantiable?>? poolTemplates)
    {
        identifier = ident;
        Settings = poolSettings ?? new PoolSettings();
        templates.Clear();
        if (poolTemplates is not null)
            for (int i = 0; i < poolTemplates.Count; i++)
                if (poolTemplates[i] is { } t) templates.Add(t);
        _clock.Start(settings.Speed);
        if (settings.prewarm) Reset();
    }

    /// <summary>A new item from one of the templates, not yet idle in the pool; none without templates.</summary>
    public Node? Create()
    {
        if (templates.Count == 0) return null;
        var template = templates.Count == 1 ? templates[0] : templates[GameRandom.Range(0, templates.Count)];
        Node copy;
        try
        {
            copy = template.Instantiate(null);
        }
        catch (ContentException ex)
        {
            Inkblade.Engine.Core.Log.Error(ex.Message);
            return null;
        }
        copy.SetParent(Node, keepWorld: true);
        var poolable = copy.GetComponent<TemplatePoolableObject>() ?? copy.AddComponent<TemplatePoolableObject>();
        poolable.Initialize(this);
        if (settings.autoEnableDisable) copy.SetActive(false);
        return copy;
    }

    /// <summary>The oldest idle item under <paramref name="parent"/> (none: the scene root), made when none is idle.</summary>
    public Node? Pop(Node? parent)
    {
        Node? item = TakeIdle();
        if (item is null)
        {
            if (!settings.autoCreate) return null;
            Log("Auto create item");
            item = Create();
            if (item is null) return null;
        }
        SetIdle(item, false);
        item.SetParent(parent, keepWorld: true);
        if (settings.autoEnableDisable) item.SetActive(true);
        PoolMessages.AfterPop(item);
        if (settings.Debug) Log("Pop " + item.Name);
        return item;
    }

    /// <summary>Takes an item back. A missing or destroyed item, or one already idle here, is ignored.</summary>
    public void Push(Node? item)
    {
        if (settings.Debug) Log("Push " + item?.Name);
        if (!item.IsAlive()) return;
        // Pushed twice, one node would be handed out to two owners.
        if (item.GetComponent<TemplatePoolableObject>() is { IsIdle: true } poolable && ReferenceEquals(poolable.Pool, this)) return;
        PoolMessages.BeforePush(item);
        _objects.Add(item);
        SetIdle(item, true);
        item.SetParent(Node, keepWorld: true);
        if (settings.autoEnableDisable) item.SetActive(false);
    }

    public override void Reset()
    {
        DropDestroyed();
        while (_objects.Count < settings.MinItems && AddOne()) { }
        while (_objects.Count > settings.Threshold) DestroyOldest();
        Log("Prewarm/Reset");
    }

    /// <summary>Fills the idle list up to <paramref name="count"/> now, so the frames that follow take instead of making.</summary>
    public void Prewarm(int count)
    {
        DropDestroyed();
        while (_objects.Count < count && AddOne()) { }
        if (settings.Threshold < count) settings.Threshold = count;
    }

    private Node? TakeIdle()
    {
        while (_objects.Count > 0)
        {
            var item = _objects[0];
            _objects.RemoveAt(0);
            // Something destroyed it while it lay idle (its parent was the manager's node).
            if (item.IsAlive()) return item;
        }
        return null;
    }

    private protected override bool AddOne()
    {
        var item = Create();
        if (item is null) return false;
        _objects.Add(item);
        SetIdle(item, true);
        return true;
    }

    private void DropDestroyed()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
            if (!_objects[i].IsAlive()) _objects.RemoveAt(i);
    }

    private static void SetIdle(Node item, bool idle)
    {
        var poolable = item.GetComponent<TemplatePoolableObject>();
        if (poolable is not null) poolable.IsIdle = idle;
    }
}
