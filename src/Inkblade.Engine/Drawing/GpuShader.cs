using System.Numerics;
using Inkblade.Engine.Rendering;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>A compiled shader with the uniform locations the drawing pass sets, and a raylib material using it.</summary>
internal sealed unsafe class GpuShader : GpuProgram
{
    private Raylib_cs.Material _material;

    public GpuShader(string name, string vertex, string fragment) : base(name, vertex, fragment)
    {
        GreyScale = Raylib.GetShaderLocation(Program, Shaders.GreyScale);
        ScrollXSpeed = Raylib.GetShaderLocation(Program, Shaders.ScrollXSpeed);
        UnscaledTime = Raylib.GetShaderLocation(Program, Shaders.UnscaledTime);
        LightViewProjection = Raylib.GetShaderLocation(Program, "_LightVP");
        ShadowMap = Raylib.GetShaderLocation(Program, "_ShadowMap");
        ShadowTexel = Raylib.GetShaderLocation(Program, "_ShadowTexel");
        CameraDepth = Raylib.GetShaderLocation(Program, "_CameraDepthTexture");
        DepthParams = Raylib.GetShaderLocation(Program, "_DepthParams");
        SoftFade = Raylib.GetShaderLocation(Program, Shaders.SoftFade);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Program;
    }

    public int GreyScale { get; }
    public int ScrollXSpeed { get; }
    public int UnscaledTime { get; }
    public int LightViewProjection { get; }
    public int ShadowMap { get; }
    public int ShadowTexel { get; }
    public int CameraDepth { get; }
    public int DepthParams { get; }
    public int SoftFade { get; }

    /// <summary>The raylib material with this frame's colour and texture written into its first map.</summary>
    public Raylib_cs.Material Prepare(Texture2D texture, Raylib_cs.Color color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return _material;
    }

    /// <summary>Binds a texture to a high unit that mesh drawing leaves alone, for the sampler at <paramref name="location"/>.</summary>
    public void BindSampler(int location, uint textureId, int unit)
    {
        if (location < 0) return;
        Rlgl.EnableShader(Program.Id);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    public override void Dispose()
    {
        // The material owns the shader; unloading it frees both (and leaves the default texture alone).
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(_material);
        _material = default;
    }
}
