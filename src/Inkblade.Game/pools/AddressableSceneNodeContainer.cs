using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>Loads and instantiates node assets without pooling, releasing an asset's load with its last live copy.</summary>
public sealed class AddressableSceneNodeContainer
{
    private readonly List<AssetReference> _references = new();
    private readonly SpawnedAssets _assets = new();

    public List<AssetReference> References => _references;

    public IReadOnlyDictionary<AssetReference, List<Node>> SpawnedAssets => _assets.Spawned;

    /// <summary>Makes a copy of a random reference; nothing happens with it beyond being tracked.</summary>
    public void CreateAsset()
    {
        var reference = _assets.PickRandom(_references);
        if (reference is not null) LoadAndSpawn(reference, static _ => { });
    }

    public void LoadAndSpawn(AssetReference reference, Action<Node?> onCompleted) => _assets.LoadAndSpawn(reference, onCompleted);

    public void SpawnFromLoadedReference(AssetReference reference, Action<Node?> onCompleted) => _assets.SpawnFromLoadedReference(reference, onCompleted);

    public void Remove(AssetReference? reference, NotifyOnDestroy notifier) => _assets.Remove(reference, notifier);
}
