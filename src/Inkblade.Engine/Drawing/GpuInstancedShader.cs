using System.Numerics;
using Inkblade.Engine.Rendering;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// A compiled instanced shader: every copy of a mesh brings its transform, colour and shader values from the
/// frame's instance buffer; the view-projection and the light are uniforms.
/// </summary>
internal sealed unsafe class GpuInstancedShader : IDisposable
{
    private const int GlFloat = 0x1406;
    private readonly uint _transform, _color, _params;

    public GpuInstancedShader(string name, string vertex, string fragment)
    {
        Name = name;
        Program = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (Program.Id == 0 || Program.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' did not compile (see the log above)");
        int transform = Attribute("instanceTransform"), color = Attribute("instanceColor"), parameters = Attribute("instanceParams");
        if (transform < 0 || color < 0) throw new InvalidOperationException($"shader '{name}' has no instance attributes");
        _transform = (uint)transform;
        _color = (uint)color;
        // A shader may leave the shader values unread; the compiler then drops them.
        _params = parameters < 0 ? uint.MaxValue : (uint)parameters;
        ViewProjection = Raylib.GetShaderLocation(Program, "matViewProjection");
        TextureSt = Raylib.GetShaderLocation(Program, "_MainTex_ST");
        Texture0 = Raylib.GetShaderLocation(Program, "texture0");
        LightDir = Raylib.GetShaderLocation(Program, "_LightDir");
        LightColor = Raylib.GetShaderLocation(Program, "_LightColor");
        AmbientSky = Raylib.GetShaderLocation(Program, "_AmbientSky");
        AmbientGround = Raylib.GetShaderLocation(Program, "_AmbientGround");
    }

    public string Name { get; }
    public Raylib_cs.Shader Program { get; }
    public int ViewProjection { get; }
    public int TextureSt { get; }
    public int Texture0 { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }

    private int Attribute(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationAttrib(Program.Id, (sbyte*)p);
    }

    public void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Program, location, &value, ShaderUniformDataType.Vec3);
    }

    public void SetVec4(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Program, location, &value, ShaderUniformDataType.Vec4);
    }

    public void SetMatrix(int location, Matrix4x4 columnVectorMatrix)
    {
        if (location >= 0) Raylib.SetShaderValueMatrix(Program, location, columnVectorMatrix);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of the mesh from <paramref name="first"/> on in the bound instance
    /// buffer; the shader must be enabled. The instance attributes are switched off again after, so the mesh's
    /// vertex array draws on its own as before.
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, uint instanceBuffer, int first, int count)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        Rlgl.EnableVertexBuffer(instanceBuffer);
        int offset = first * DrawInstance.Stride;
        for (uint i = 0; i < 4; i++) Per(_transform + i, offset + (int)i * 16);
        Per(_color, offset + DrawInstance.ColorOffset);
        if (_params != uint.MaxValue) Per(_params, offset + DrawInstance.ParamsOffset);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(_transform + i);
        Rlgl.DisableVertexAttribute(_color);
        if (_params != uint.MaxValue) Rlgl.DisableVertexAttribute(_params);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Per(uint location, int offset)
    {
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, DrawInstance.Stride, offset);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Program);
}
