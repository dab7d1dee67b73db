namespace Inkblade.Engine.Physics;

/// <summary>Layer masks from layer names.</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>Every layer but "Ignore Raycast"; what queries use when no mask is given.</summary>
    public static int DefaultRaycastLayers
    {
        get
        {
            int ignore = PhysicsLayers.NameToLayer("Ignore Raycast");
            return ignore < 0 ? Everything : ~(1 << ignore);
        }
    }

    public static int NameToLayer(string name) => PhysicsLayers.NameToLayer(name);

    public static string LayerToName(int layer) => PhysicsLayers.LayerToName(layer);

    /// <summary>The mask with the bit of every named layer set; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int i = PhysicsLayers.NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
