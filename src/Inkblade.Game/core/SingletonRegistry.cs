using Inkblade.Engine.Core;

namespace InternalSingleton;

/// <summary>
/// One registered live instance per type. Later instances are counted but not adopted; once the count falls
/// back to zero the type never auto-creates again (the application is shutting down).
/// </summary>
public static class SingletonRegistry<T> where T : Component
{
    private const string autocreateRooName = "AutoSingletons";

    private static readonly Type typeT = typeof(T);

    // The registry of one run (per loop): hosts side by side each have their own singletons.
    private sealed class Registry
    {
        public T? Instance;
        public int Count;
        public bool DestroyCalled;
        public Node? AutoCreateRoot;
    }

    private static Registry R => GameLoop.Current.Services.Get<Registry>();

    private static T? instanceT { get => R.Instance; set => R.Instance = value; }
    private static int globalInstanceCount { get => R.Count; set => R.Count = value; }
    private static bool destroySingletonCalled { get => R.DestroyCalled; set => R.DestroyCalled = value; }
    private static Node? autoCreateRoot { get => R.AutoCreateRoot; set => R.AutoCreateRoot = value; }

    public static int GlobalInstanceCount => globalInstanceCount;

    public static void InternalAwake(T instance)
    {
        globalInstanceCount++;
        if (globalInstanceCount > 1)
        {
            Log.Warning("More than one awake of SceneSingleton " + typeT.Name);
            return;
        }
        instanceT = instance;
    }

    public static void InternalDestroy()
    {
        if (globalInstanceCount <= 0)
        {
            Log.Warning("More than one destroy of SceneSingleton " + typeT.Name);
            return;
        }
        globalInstanceCount--;
        if (globalInstanceCount == 0)
        {
            destroySingletonCalled = true;
            instanceT = null;
        }
    }

    public static T? GetSingleton(bool autoCreate)
    {
        if (instanceT.IsAlive()) return instanceT;

        T? result = null;
        if (autoCreate && !destroySingletonCalled)
        {
            var node = new Node(typeT.Name);
            node.AddComponent(typeT);
            node.SetParent(AutocreateRoot, keepWorld: false);
            Log.Warning("Create singleton : " + typeT.Name);
            result = node.GetComponent<T>();
            if (result is null) Log.Error("Auto created object does not have component " + typeT.Name);
        }
        instanceT = result;
        return result;
    }

    /// <summary>The shared root of auto-created singletons; it survives scene loads.</summary>
    public static Node AutocreateRoot
    {
        get
        {
            if (autoCreateRoot.IsAlive()) return autoCreateRoot;
            var found = GameLoop.Current.Scene.Find(autocreateRooName);
            if (found is null || !found.ActiveInHierarchy)
            {
                found = new Node(autocreateRooName) { SurvivesSceneLoad = true };
            }
            autoCreateRoot = found;
            return found;
        }
    }

}
