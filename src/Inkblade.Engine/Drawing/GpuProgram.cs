/*
 * Compiles a vertex and fragment source pair and looks up the uniform locations that GpuShader and
 * GpuInstancedShader have in common. The derived classes add their own locations after this
 * constructor has run, then set values through the setters here. A failed compile throws
 * InvalidOperationException, which RenderSystem catches to fall back or turn 3D drawing off.
 */
using System.Numerics;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// A compiled shader program with what every drawing shader shares: the texture tiling and the scene light's
/// uniforms, and setters that skip a uniform the compiler dropped.
/// </summary>
internal abstract unsafe class GpuProgram : IDisposable
{
    protected GpuProgram(string name, string vertex, string fragment)
    {
        Name = name;
        Program = Raylib.LoadShaderFromMemory(vertex, fragment);
        // Raylib answers a failed compile with its default shader's id, so testing for zero alone
        // would let a wrong shader through.
        if (Program.Id == 0 || Program.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader '{name}' did not compile (see the log above)");
        // A name the linked program does not use gives -1, which the setters below skip.
        TextureSt = Raylib.GetShaderLocation(Program, "_MainTex_ST");
        LightDir = Raylib.GetShaderLocation(Program, "_LightDir");
        LightColor = Raylib.GetShaderLocation(Program, "_LightColor");
        AmbientSky = Raylib.GetShaderLocation(Program, "_AmbientSky");
        AmbientGround = Raylib.GetShaderLocation(Program, "_AmbientGround");
    }

    public string Name { get; }
    public Raylib_cs.Shader Program { get; }
    public int TextureSt { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientSky, Vector3 ambientGround)
    {
        SetVec3(LightDir, direction);
        SetVec3(LightColor, color);
        SetVec3(AmbientSky, ambientSky);
        SetVec3(AmbientGround, ambientGround);
    }

    public void SetFloat(int location, float value)
    {
        if (location >= 0) Raylib.SetShaderValue(Program, location, &value, ShaderUniformDataType.Float);
    }

    public void SetVec3(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Program, location, &value, ShaderUniformDataType.Vec3);
    }

    public void SetVec4(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Program, location, &value, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Takes the column-vector form; the engine's matrices are row-vector, so callers transpose
    /// them first.
    /// </summary>
    public void SetMatrix(int location, Matrix4x4 columnVectorMatrix)
    {
        if (location >= 0) Raylib.SetShaderValueMatrix(Program, location, columnVectorMatrix);
    }

    /// <summary>
    /// Left to the derived class because ownership differs: GpuShader's material frees the program,
    /// while GpuInstancedShader unloads it directly.
    /// </summary>
    public abstract void Dispose();
}
