using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace InternalSingleton;

/// <summary>
/// Base of designer settings: one instance per type, loaded on first use from the resource named after the
/// type, or built with the constructor defaults (and a warning) when there is none.
/// </summary>
public abstract class SettingsAsset<T> where T : SettingsAsset<T>, new()
{
    // The loaded asset of one run (per loop): another host reads its own content.
    private sealed class Cache
    {
        public T? Instance;
        public bool HookCalled;
    }

    private static Cache State => GameLoop.Current.Services.Get<Cache>();

    private static T? cachedInstance { get => State.Instance; set => State.Instance = value; }
    private static bool hookCalled { get => State.HookCalled; set => State.HookCalled = value; }

    public static string FileName => typeof(T).Name;

    public static T Instance
    {
        get
        {
            if (cachedInstance is not null && hookCalled) return cachedInstance;
            if (cachedInstance is null) TryLoad();
            if (cachedInstance is null)
            {
                Log.Warning("No instance of " + FileName + " found, using default values");
                cachedInstance = new T();
            }
            // Also covers an asset cached by DoesInstanceExist, which runs no hook.
            hookCalled = true;
            cachedInstance.OnInstanceCreated();
            return cachedInstance;
        }
    }

    /// <summary>Whether the asset is loaded or loadable; never builds a default one.</summary>
    public static bool DoesInstanceExist
    {
        get
        {
            if (cachedInstance is null) TryLoad();
            return cachedInstance is not null;
        }
    }

    protected virtual void OnInstanceCreated() { }

    private static void TryLoad()
    {
        try
        {
            if (Resources.Read(typeof(T), FileName, out _) is T loaded) cachedInstance = loaded;
        }
        catch (ContentException ex)
        {
            // A broken settings file is reported; the defaults then apply.
            Log.Warning(ex.Message + "; using default values for " + FileName);
        }
    }
}
