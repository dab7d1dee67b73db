using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>
/// What the template and addressable pools share: the identifier, the settings, the idle list and its upkeep —
/// trimmed to the threshold and refilled to the minimum, a few items a step at the settings' speed.
/// </summary>
public abstract class PoolBase : Component, IPool
{
    public string identifier = "";

    private protected readonly List<Node> _objects = new();
    private protected PoolSettings settings = new();
    private protected PoolClock _clock;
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

    public int Count => _objects.Count;

    public PoolManager? Manager => _cachedManager ??= GetComponent<PoolManager>();

    public abstract void Reset();

    /// <summary>Starts one new idle item; false when none can be made.</summary>
    private protected abstract bool AddOne();

    protected override void Start()
    {
        if (settings.prewarm) Reset();
    }

    public void Destroy(Node? item) => EngineObject.Destroy(item);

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
            for (int n = Math.Min(steps, settings.MinItems - _objects.Count); n > 0 && AddOne(); n--)
                Log("Below MinItems: Adding item");
        }
    }

    private protected void DestroyOldest()
    {
        EngineObject.Destroy(_objects[0]);
        _objects.RemoveAt(0);
    }
}
