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
        // Grown in place: a ribbon extended at its end keeps what it already built.
        if (Vertices.Length < vertices)
        {
            int size = Math.Max(vertices, Vertices.Length * 2);
            var v = Vertices; var n = Normals; var uv = Uvs;
            Array.Resize(ref v, size);
            Array.Resize(ref n, size);
            Array.Resize(ref uv, size);
            Vertices = v; Normals = n; Uvs = uv;
        }
        if (Indices.Length < indices)
        {
            var i = Indices;
            Array.Resize(ref i, Math.Max(indices, Indices.Length * 2));
            Indices = i;
        }
    }
}
