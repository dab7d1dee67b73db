using System.Numerics;

namespace Inkblade.Engine.Splines;

/// <summary>
/// A triangle list kept in reusable arrays: only the first <see cref="VertexCount"/> vertices and
/// <see cref="IndexCount"/> indices are live. <see cref="Version"/> changes on every rebuild, so a drawing layer
/// knows when to upload it again. Triangles wind counter-clockwise about their normal (right-hand rule).
/// </summary>
public sealed class RibbonMesh
{
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    public int VertexCount { get; internal set; }
    public int IndexCount { get; internal set; }
    public int Version { get; internal set; }

    /// <summary>Live triangles: IndexCount / 3.</summary>
    public int TriangleCount => IndexCount / 3;

    internal void Reserve(int vertices, int indices)
    {
        if (Vertices.Length < vertices)
        {
            int size = Math.Max(vertices, Vertices.Length * 2);
            Vertices = new Vector3[size];
            Normals = new Vector3[size];
            Uvs = new Vector2[size];
        }
        if (Indices.Length < indices) Indices = new int[Math.Max(indices, Indices.Length * 2)];
    }
}
