using System.Numerics;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// One draw call of a frame: a mesh drawn with one shader variant and texture, once for each of its instances
/// (<see cref="First"/> .. <see cref="First"/> + <see cref="Count"/> in the frame's instance list). A batch whose
/// shader cannot take instances holds a single renderer, drawn with its material as it stands.
/// </summary>
public readonly struct DrawBatch
{
    internal DrawBatch(DrawPass pass, in DrawKey key, Renderer? single, int first, int count)
    {
        Pass = pass;
        Key = key;
        Single = single;
        First = first;
        Count = count;
    }

    public DrawPass Pass { get; }
    internal DrawKey Key { get; }
    public Mesh Mesh => Key.Mesh;
    public DrawShader Shader => Key.Shader;
    public Texture Texture => Key.Texture;
    public Vector4 TextureSt => Key.TextureSt;
    public bool DoubleSided => Key.DoubleSided;
    public BlendMode Blend => Key.Blend;

    /// <summary>The renderer drawn on its own (shaders that take no instances, or drawing one by one); else none.</summary>
    public Renderer? Single { get; }
    public int First { get; }
    public int Count { get; }
}
