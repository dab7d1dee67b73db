using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>Settings asset pointing at the storage of manager and shared templates.</summary>
public sealed class ResourceManager : SettingsAsset<ResourceManager>
{
    public ResourceStorage? storage;

    /// <summary>The storage, initialised on demand; an empty one when none is set, so lookups yield none.</summary>
    public ResourceStorage Storage
    {
        get
        {
            storage ??= new ResourceStorage();
            if (!storage.IsInitialized) storage.Initialize();
            return storage;
        }
    }

    protected override void OnInstanceCreated() => storage?.Initialize();
}
