using System.Numerics;
using System.Runtime.CompilerServices;

namespace Inkblade.Engine.Rendering;

/// <summary>What copies must share to be drawn in one call.</summary>
internal readonly record struct DrawKey(Mesh Mesh, DrawShader Shader, Texture Texture, Vector4 TextureSt, bool DoubleSided, BlendMode Blend)
{
    public bool TakesInstances => Shader is DrawShader.Lit or DrawShader.LitFlat or DrawShader.Unlit or DrawShader.UnlitFlat or DrawShader.LitFlatCard
        or DrawShader.UnlitFlatRingCard;

    /// <summary>Triangles one copy sends: a card is two whatever its mesh.</summary>
    public int Triangles => Shader is DrawShader.LitFlatCard or DrawShader.UnlitFlatRingCard ? 2 : Mesh.TriangleCount;

    // Meshes and textures are the same only as the same object; compared and hashed as such, a key is
    // cheap to look up for each of a thousand parts a frame.
    public bool Equals(DrawKey other) =>
        ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Texture, other.Texture) && Shader == other.Shader
        && Blend == other.Blend && DoubleSided == other.DoubleSided && TextureSt.Equals(other.TextureSt);

    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), RuntimeHelpers.GetHashCode(Texture), (int)Shader, (int)Blend, DoubleSided);
}
