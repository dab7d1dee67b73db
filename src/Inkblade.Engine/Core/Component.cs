namespace Inkblade.Engine.Core;

/// <summary>
/// Behaviour attached to a node. Awake runs when the component first exists in an active hierarchy,
/// OnEnable each time it becomes enabled and active, Start once before its first Update.
/// Only overridden hooks are called.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private List<IDisposable>? _ownedSubscriptions;

    internal bool Awoken;
    internal bool Running;
    internal bool Started;
    internal bool StartQueued;
    internal ComponentHooks Hooks;
    internal int UpdateSlot = -1, LateUpdateSlot = -1, FixedUpdateSlot = -1;

    protected Component()
    {
        Hooks = ComponentHookTable.Lookup(GetType());
    }

    public Node Node { get; internal set; } = null!;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node is not null) RefreshState();
        }
    }

    public bool IsActiveAndEnabled => Running;

    public string Name => Node.Name;

    /// <summary>The loop the component runs in; services hang off it (<c>Loop.Input</c>, <c>Loop.Physics</c>, …).</summary>
    public GameLoop Loop => Node.Scene.Loop;

    /// <summary>The clocks of the component's loop.</summary>
    public GameTime Time => Node.Scene.Loop.Time;

    // Shortcuts onto the node, as game code reaches them all the time.
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void InvokeStart() { Started = true; Start(); }
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();

    /// <summary>Brings Awake / OnEnable / OnDisable in line with the enabled flag and the node's activation.</summary>
    internal void RefreshState()
    {
        if (Node is null) return;
        if (!Awoken && Node.ActiveInHierarchy && !IsDestroyed)
        {
            Awoken = true;
            Guard(this, static c => c.Awake(), "Awake");
        }
        bool shouldRun = _enabled && !IsDestroyed && Node.ActiveInHierarchy && Awoken;
        if (shouldRun && !Running)
        {
            Running = true;
            Node.Scene.Loop.Register(this);
            Guard(this, static c => c.OnEnable(), "OnEnable");
        }
        else if (!shouldRun && Running)
        {
            Running = false;
            Node.Scene.Loop.Unregister(this);
            Guard(this, static c => c.OnDisable(), "OnDisable");
        }
    }

    // A faulty hook is logged and the rest of the hierarchy still comes up, as with Update.
    private static void Guard(Component c, Action<Component> hook, string name)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name}.{name} on '{c.Node?.Name}'"); }
    }

    /// <summary>From Destroy on the component is none: what it started (timers, streams) stops at once.</summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        DisposeOwned();
    }

    /// <summary>Final teardown at the end of the frame it was destroyed in.</summary>
    internal void Teardown()
    {
        IsDestroyed = true;
        if (Running)
        {
            Running = false;
            Node.Scene.Loop.Unregister(this);
            OnDisable();
        }
        if (Awoken) OnDestroy();
        DisposeOwned();
    }

    internal void Own(IDisposable subscription)
    {
        if (IsDestroyed)
        {
            subscription.Dispose();
            return;
        }
        var list = _ownedSubscriptions ??= new List<IDisposable>();
        // A long-lived component owns a timer per level; finished ones would pile up for the whole run.
        if (list.Count >= _pruneAt)
        {
            list.RemoveAll(IsFinished);
            _pruneAt = Math.Max(16, list.Count * 2);
        }
        list.Add(subscription);
    }

    private int _pruneAt = 16;

    private static readonly Predicate<IDisposable> IsFinished = static d => IsSpent(d);

    // R3 observers (what Subscribe returns) dispose themselves when their stream completes; their flag sits on the
    // generic base, so where it is is looked up once per type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.PropertyInfo?> ObserverFlags = new();

    private static bool IsSpent(IDisposable d)
    {
        if (d is IDisposalState state) return state.IsDisposed;
        var flag = ObserverFlags.GetOrAdd(d.GetType(), static t =>
        {
            for (var b = t; b is not null; b = b.BaseType)
                if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(R3.Observer<>)) return b.GetProperty("IsDisposed");
            return null;
        });
        return flag?.GetValue(d) is true;
    }

    /// <summary>Subscriptions this component owns that are still running.</summary>
    internal int OwnedCount
    {
        get
        {
            if (_ownedSubscriptions is null) return 0;
            int n = 0;
            foreach (var d in _ownedSubscriptions)
                if (!IsFinished(d)) n++;
            return n;
        }
    }

    internal void DisposeOwned()
    {
        if (_ownedSubscriptions is null) return;
        var list = _ownedSubscriptions;
        _ownedSubscriptions = null;
        foreach (var s in list) s.Dispose();
    }

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}
