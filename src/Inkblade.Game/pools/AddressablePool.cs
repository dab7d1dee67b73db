using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>
/// A pool whose items are copies of node assets loaded and instantiated on later frames. Taking an item returns a
/// callback through which it is delivered: at once from the idle list, or when a new copy arrives.
/// </summary>
public sealed class AddressablePool : PoolBase
{
    private readonly List<AssetReference> _references = new();
    private readonly SpawnedAssets _assets = new();

    public IReadOnlyList<AssetReference> References => _references;

    /// <summary>Live copies per asset; an emptied list stays under its reference.</summary>
    public IReadOnlyDictionary<AssetReference, List<Node>> SpawnedAssets => _assets.Spawned;

    public void Initialize(string ident, PoolSettings? poolSettings, IReadOnlyList<AssetReference?>? references)
    {
        identifier = ident;
        Settings = poolSettings ?? new PoolSettings();
        _references.Clear();
        if (references is not null)
            for (int i = 0; i < references.Count; i++)
                if (references[i] is { } r) _references.Add(r);
        _clock.Start(settings.Speed);
        if (settings.prewarm) Reset();
    }

    public AddressablePoolCallback Pop(Node? parent)
    {
        var callback = new AddressablePoolCallback();
        while (_objects.Count > 0)
        {
            var idle = _objects[0];
            _objects.RemoveAt(0);
            if (!idle.IsAlive()) continue;
            HandOut(idle, parent, callback);
            return callback;
        }
        // Without auto-creation the callback never fires: there is nothing to give.
        if (!settings.autoCreate) return callback;
        Log("Auto create item");
        Create(item =>
        {
            if (item is not null && item.IsAlive()) HandOut(item, parent, callback);
        });
        return callback;
    }

    public void Push(Node? item)
    {
        if (settings.Debug) Log("Push " + item?.Name);
        if (!item.IsAlive() || _objects.Contains(item)) return;
        PoolMessages.BeforePush(item);
        _objects.Add(item);
        item.SetParent(Node, keepWorld: true);
        if (settings.autoEnableDisable) item.SetActive(false);
    }

    /// <summary>Starts making a new item from a random reference; <paramref name="onComplete"/> gets it (none without references).</summary>
    public void Create(Action<Node?> onComplete)
    {
        var reference = _assets.PickRandom(_references);
        if (reference is null)
        {
            onComplete(null);
            return;
        }
        LoadAndSpawn(reference, copy =>
        {
            if (copy is null || IsDestroyed)
            {
                // A pool gone meanwhile has nowhere to keep it.
                AssetReference.ReleaseInstance(copy);
                onComplete(null);
                return;
            }
            var poolable = copy.GetComponent<AddressablePoolableObject>() ?? copy.AddComponent<AddressablePoolableObject>();
            poolable.Initialize(this);
            copy.SetParent(Node, keepWorld: true);
            if (settings.autoEnableDisable) copy.SetActive(false);
            onComplete(copy);
        });
    }

    /// <summary>Starts the creations up to the minimum (they arrive on later frames) and trims down to the threshold.</summary>
    public override void Reset()
    {
        for (int i = _objects.Count; i < settings.MinItems; i++) Create(AppendArrived);
        while (_objects.Count > settings.Threshold) DestroyOldest();
        Log("Prewarm/Reset");
    }

    public void LoadAndSpawn(AssetReference reference, Action<Node?> onCompleted) => _assets.LoadAndSpawn(reference, onCompleted);

    public void SpawnFromLoadedReference(AssetReference reference, Action<Node?> onCompleted) => _assets.SpawnFromLoadedReference(reference, onCompleted);

    public void Remove(AssetReference? reference, NotifyOnDestroy notifier) => _assets.Remove(reference, notifier);

    public void SetParent(Node item, Node? parent) => item.SetParent(parent, keepWorld: true);

    private void HandOut(Node item, Node? parent, AddressablePoolCallback callback)
    {
        SetParent(item, parent);
        if (settings.autoEnableDisable) item.SetActive(true);
        PoolMessages.AfterPop(item);
        if (settings.Debug) Log("Pop " + item.Name);
        callback.Invoke(item);
    }

    // A copy arrives on a later frame; the upkeep counts it as started.
    private protected override bool AddOne()
    {
        Create(AppendArrived);
        return true;
    }

    private void AppendArrived(Node? item)
    {
        if (item is not null && item.IsAlive()) _objects.Add(item);
    }

}
