namespace Inkblade.Engine.Core;

/// <summary>Base of everything that lives in a scene: nodes and components.</summary>
public abstract class EngineObject
{
    /// <summary>True from the moment Destroy is called; the object is torn down at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool TornDown;

    /// <summary>Destroys a node (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (LoopOf(obj) is { } loop) loop.ScheduleDestroy(obj);
        else obj.IsDestroyed = true;
    }

    /// <summary>Destroys at once. For loaders and tools; game code uses Destroy.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null) return;
        if (LoopOf(obj) is { } loop) loop.DestroyNow(obj);
        else obj.IsDestroyed = true;
    }

    // A component not yet on a node has no loop; destroying it only marks it.
    private static GameLoop? LoopOf(EngineObject obj) => obj switch
    {
        Node n => n.Scene.Loop,
        Component { Node: { } node } => node.Scene.Loop,
        _ => null,
    };
}
