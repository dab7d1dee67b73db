using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>On every live copy of a loaded asset: says when the copy is gone, so its load can be let go.</summary>
public sealed class NotifyOnDestroy : Component
{
    public AssetReference? AssetReference { get; set; }

    public event Action<AssetReference?, NotifyOnDestroy>? Destroyed;

    protected override void OnDestroy()
    {
        var handler = Destroyed;
        Destroyed = null;
        handler?.Invoke(AssetReference, this);
    }
}
