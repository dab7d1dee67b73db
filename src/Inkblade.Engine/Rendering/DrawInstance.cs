using System.Numerics;
using System.Runtime.InteropServices;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// One copy of a mesh in a draw: where it is (local to world, row-vector form), its colour, and its shader values
/// (x: grey-scale). Laid out as the instanced shaders read it: 24 floats.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawInstance
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Params;

    public const int Stride = 96;
    public const int ColorOffset = 64;
    public const int ParamsOffset = 80;
}
