using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Util;

namespace MLPoolManager;

/// <summary>
/// Loads and instantiates node assets by reference and keeps track of the live copies of each, so that an asset's
/// load is released when its last copy is destroyed. Shared by the asynchronous pool and the plain container.
/// </summary>
internal sealed class SpawnedAssets
{
    private readonly Action<AssetReference?, NotifyOnDestroy> _onCopyDestroyed;

    public SpawnedAssets() => _onCopyDestroyed = Remove;

    public Dictionary<AssetReference, List<Node>> Spawned { get; } = new();
    public Dictionary<AssetReference, AssetOperation<Template>> Handles { get; } = new();

    public void LoadAndSpawn(AssetReference reference, Action<Node?> onCompleted)
    {
        var load = reference.LoadAssetAsync();
        // Only the latest load of an asset is kept; it is the one released with the last copy.
        Handles[reference] = load;
        load.Completed += op =>
        {
            if (op.Status != AssetOperationStatus.Succeeded)
            {
                onCompleted(null);
                return;
            }
            SpawnFromLoadedReference(reference, onCompleted);
        };
    }

    public void SpawnFromLoadedReference(AssetReference reference, Action<Node?> onCompleted)
    {
        reference.InstantiateAsync(null).Completed += op =>
        {
            var copy = op.Result;
            if (copy is null || !copy.IsAlive())
            {
                onCompleted(null);
                return;
            }
            if (!Spawned.TryGetValue(reference, out var copies)) Spawned[reference] = copies = new List<Node>();
            copies.Add(copy);
            var notifier = copy.AddComponent<NotifyOnDestroy>();
            notifier.AssetReference = reference;
            notifier.Destroyed += _onCopyDestroyed;
            onCompleted(copy);
        };
    }

    /// <summary>A copy was destroyed: forget it, and release the asset's load once no copy is left.</summary>
    public void Remove(AssetReference? reference, NotifyOnDestroy notifier)
    {
        var copy = notifier.Node;
        AssetReference.ReleaseInstance(copy);
        if (reference is null || !Spawned.TryGetValue(reference, out var copies) || !copies.Remove(copy)) return;
        if (copies.Count > 0) return;
        Log.Debug($"Removed all {reference.RuntimeKey}");
        if (Handles.TryGetValue(reference, out var handle))
        {
            if (handle.IsValid) handle.Release();
            Handles.Remove(reference);
        }
    }

    public AssetReference? PickRandom(List<AssetReference> references) => references.RandomObject();
}
