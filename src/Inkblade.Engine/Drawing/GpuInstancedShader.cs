using System.Numerics;
using Inkblade.Engine.Rendering;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// A compiled instanced shader: every copy of a mesh brings its transform, colour and shader values from the
/// frame's instance buffer; the view-projection and the light are uniforms.
/// </summary>
internal sealed unsafe class GpuInstancedShader : GpuProgram
{
    private const int GlFloat = 0x1406;
    private readonly uint _transform, _color, _params;

    public GpuInstancedShader(string name, string vertex, string fragment) : base(name, vertex, fragment)
    {
        int transform = Attribute("instanceTransform"), color = Attribute("instanceColor"), parameters = Attribute("instanceParams");
        if (transform < 0 || color < 0) throw new InvalidOperationException($"shader '{name}' has no instance attributes");
        _transform = (uint)transform;
        _color = (uint)color;
        // A shader may leave the shader values unread; the compiler then drops them.
        _params = parameters < 0 ? uint.MaxValue : (uint)parameters;
        ViewProjection = Raylib.GetShaderLocation(Program, "matViewProjection");
        Texture0 = Raylib.GetShaderLocation(Program, "texture0");
        CameraPosition = Raylib.GetShaderLocation(Program, "_CameraPosition");
        Capsule = Raylib.GetShaderLocation(Program, "_Capsule");
        Ring = Raylib.GetShaderLocation(Program, "_Ring");
    }

    public int ViewProjection { get; }
    public int Texture0 { get; }

    /// <summary>The eye, for shaders that cast rays from it (cards); -1 where unused.</summary>
    public int CameraPosition { get; }

    /// <summary>A card's capsule: radius and half length in its own units; -1 where unused.</summary>
    public int Capsule { get; }

    /// <summary>A ring card's inner and outer radius in its own units; -1 where unused.</summary>
    public int Ring { get; }

    private int Attribute(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationAttrib(Program.Id, (sbyte*)p);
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

    public override void Dispose() => Raylib.UnloadShader(Program);
}
