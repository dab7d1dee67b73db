/*
 * Gets each pool from the PoolManager under a fixed identifier, then takes ten items from it.
 * Template items come straight back from Pop, while addressable ones reach a listener. Both paths
 * end in Scatter, which places the item and starts the timer that returns it.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using R3;

namespace MLPoolManager;

/// <summary>
/// Exercises both kinds of pool from the debug panel: takes ten items, scatters them about its parents and gives
/// each back after a few seconds.
/// </summary>
public sealed class PoolTest : Component
{
    public const string TemplatesPool = "templates";
    public const string AddressablePoolName = "addressable";
    private const int Count = 10;
    private const float Spread = 10f;

    public List<Template?> templates = new();
    public Node? templatesParent;
    public List<AssetReference?> assetReferences = new();
    public Node? addressablesParent;

    public void CreateTemplates()
    {
        // The list matters only when this call creates the pool; an existing one is found by
        // identifier and keeps its own templates.
        var pool = PoolManager.Instance?.GetTemplatePool(TemplatesPool, templates);
        if (pool is null) return;
        for (int i = 0; i < Count; i++)
        {
            var item = pool.Pop(templatesParent.OrNull());
            if (item is not null) Scatter(item);
        }
    }

    public void CreateAddressable()
    {
        var pool = PoolManager.Instance?.GetAddressablePool(AddressablePoolName, assetReferences);
        if (pool is null) return;
        for (int i = 0; i < Count; i++)
        {
            var callback = pool.Pop(addressablesParent.OrNull());
            callback.AddListener(item =>
            {
                // Unsubscribes first, so one pop scatters its item at most once.
                callback.RemoveAllListeners();
                if (item is not null && !IsDestroyed) Scatter(item);
            });
        }
    }

    private void Scatter(Node item)
    {
        item.LocalPosition = new Vector3(GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread), GameRandom.Range(-Spread, Spread));
        // The item is passed as state, so the static lambda captures nothing.
        GameObservable.Timer(GameRandom.Range(3f, 10f), ClockKind.Scaled)
            .Subscribe(item, static (_, n) => n.ReturnToPoolOrDestroy())
            .AddTo(this);
    }
}
