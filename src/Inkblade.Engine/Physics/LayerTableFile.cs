namespace Inkblade.Engine.Physics;

/// <summary>Resources/Layers.json as written: layer names to indices, and pairs of layer names that never collide.</summary>
internal sealed class LayerTableFile
{
    public Dictionary<string, int>? layers;
    public List<string[]> ignoredCollisions = new();
}
