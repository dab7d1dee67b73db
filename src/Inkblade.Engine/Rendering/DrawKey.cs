using System.Numerics;

namespace Inkblade.Engine.Rendering;

/// <summary>What copies must share to be drawn in one call.</summary>
internal readonly record struct DrawKey(Mesh Mesh, DrawShader Shader, Texture Texture, Vector4 TextureSt, bool DoubleSided, BlendMode Blend)
{
    public bool TakesInstances => Shader is DrawShader.Lit or DrawShader.LitFlat or DrawShader.Unlit or DrawShader.UnlitFlat;
}
