namespace Inkblade.Engine.Core;

/// <summary>Base of everything that lives in a scene: nodes and components.</summary>
public abstract class EngineObject
{
    /// <summary>True from the moment Destroy is called; the object is torn down at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool TornDown;

    /// <summary>Destroys a node (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => GameLoop.Current.ScheduleDestroy(obj);

    /// <summary>Destroys at once. For loaders and tools; game code uses Destroy.</summary>
    public static void DestroyImmediate(EngineObject? obj) => GameLoop.Current.DestroyNow(obj);
}
