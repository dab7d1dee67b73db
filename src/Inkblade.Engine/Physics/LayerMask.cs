namespace Inkblade.Engine.Physics;

/// <summary>Layer masks from layer names, in the table of the loop running on this thread (<c>loop.Physics.Layers</c>).</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    private static PhysicsLayers Layers => PhysicsWorld.Of(Core.GameLoop.Current).Layers;

    /// <summary>Every layer but "Ignore Raycast"; what queries use when no mask is given.</summary>
    public static int DefaultRaycastLayers => Layers.DefaultRaycastLayers;

    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask with the bit of every named layer set; unknown names add nothing.</summary>
    public static int GetMask(params string[] names) => Layers.GetMask(names);
}
