using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>
/// A pool of copies of node templates, on the pool manager's node. Idle items are inactive children of that node;
/// an item handed out belongs to its new parent until it is pushed back, and one destroyed while out is simply gone.
/// </summary>
public sealed class TemplatePool : Component, IPool
{
    public string identifier = "";

    private readonly List<IInstantiable> templates = new();
    private readonly List<Node> _objects = new();
    private PoolSettings settings = new();
    private PoolClock _clock;
    private PoolManager? _cachedManager;

    public string Identifier
    {
        get => identifier;
        set => identifier = value;
    }

    public PoolSettings Settings
    {
        get => settings;
        set
        {
            settings = value ?? new PoolSettings();
            settings.OnValidate();
        }
    }

    public IReadOnlyList<IInstantiable> Templates => templates;

    public int Count => _objects.Count;

    public PoolManager? Manager => _cachedManager ??= GetComponent<PoolManager>();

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

    protected override void Start()
    {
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

    public void Destroy(Node? item) => EngineObject.Destroy(item);

    public void Reset()
    {
        DropDestroyed();
        while (_objects.Count < settings.MinItems && AddCreated()) { }
        while (_objects.Count > settings.Threshold) DestroyOldest();
        Log("Prewarm/Reset");
    }

    /// <summary>Fills the idle list up to <paramref name="count"/> now, so the frames that follow take instead of making.</summary>
    public void Prewarm(int count)
    {
        DropDestroyed();
        while (_objects.Count < count && AddCreated()) { }
        if (settings.Threshold < count) settings.Threshold = count;
    }

    public void Clear()
    {
        Log("Clear");
        for (int i = 0; i < _objects.Count; i++) EngineObject.Destroy(_objects[i]);
        _objects.Clear();
    }

    void IPool.Update() => Maintain();

    protected override void Update() => Maintain();

    public void Log(string msg)
    {
        if (settings.Debug) PoolLog.Write(this, msg);
    }

    private void Maintain()
    {
        int steps = _clock.TakeSteps(settings.Speed);
        if (steps == 0) return;
        if (_objects.Count > settings.Threshold)
        {
            for (int n = Math.Min(steps, _objects.Count - settings.Threshold); n > 0; n--)
            {
                DestroyOldest();
                Log("Threshold exceeded: Deleting item");
            }
        }
        else if (_objects.Count < settings.MinItems)
        {
            for (int n = Math.Min(steps, settings.MinItems - _objects.Count); n > 0 && AddCreated(); n--)
                Log("Below MinItems: Adding item");
        }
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

    private bool AddCreated()
    {
        var item = Create();
        if (item is null) return false;
        _objects.Add(item);
        SetIdle(item, true);
        return true;
    }

    private void DestroyOldest()
    {
        EngineObject.Destroy(_objects[0]);
        _objects.RemoveAt(0);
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
