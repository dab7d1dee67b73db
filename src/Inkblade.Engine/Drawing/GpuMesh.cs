/*
 * Keeps one mesh's vertex and index data in native arrays and in GPU buffers sized to the mesh's
 * capacities. GpuResources.Mesh drives it: Fits decides whether an existing copy can stay, the
 * constructor allocates, fills and uploads a new one, and SyncWith rewrites the buffers when the
 * mesh's Version has moved on. ForDraw then hands out the raylib struct for a draw call. Free runs
 * through the base class's Dispose and detaches the copy from its mesh.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// A mesh's copy in GPU buffers. Raylib frees the native arrays with its own allocator, so they come from
/// MemAlloc. Dynamic meshes are refreshed in place; static ones upload once.
/// </summary>
internal sealed unsafe class GpuMesh : GpuCopy
{
    private RlMesh _mesh;
    private int _version = -1;
    /// <summary>
    /// Fixed at construction, since the native arrays and GPU buffers are never resized; a mesh
    /// whose capacity changes fails Fits and gets a new copy.
    /// </summary>
    private int _vertexCapacity, _indexCapacity;
    private bool _uploaded;

    public bool Fits(Mesh mesh) => _vertexCapacity == mesh.VertexCapacity && _indexCapacity == mesh.IndexCapacity;

    public void SyncWith(Mesh mesh)
    {
        if (_version != mesh.Version) Refresh(mesh);
    }

    public GpuMesh(GpuResources resources, Mesh mesh) : base(resources, mesh)
    {
        _vertexCapacity = mesh.VertexCapacity;
        _indexCapacity = mesh.IndexCapacity;
        // At least one vertex and one triangle are allocated, so an empty mesh still gets real
        // buffers. An index capacity of 300 gives 100 triangles.
        _mesh = new RlMesh
        {
            VertexCount = Math.Max(1, _vertexCapacity),
            TriangleCount = Math.Max(1, _indexCapacity / 3),
        };
        int vc = _mesh.VertexCount;
        _mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vc * 4));
        _mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(_mesh.TriangleCount * 3 * sizeof(ushort)));
        Copy(mesh);
        Raylib_cs.Raylib.UploadMesh(ref _mesh, mesh.IsDynamic);
        _uploaded = true;
        _version = mesh.Version;
    }

    /// <summary>The raylib mesh limited to the triangles in use.</summary>
    public RlMesh ForDraw(Mesh mesh)
    {
        var m = _mesh;
        // The struct is copied by value, so _mesh keeps its full capacity count while the copy
        // draws less: with room for 100 triangles and 40 in use, 40 are drawn.
        m.TriangleCount = mesh.TriangleCount;
        return m;
    }

    private void Refresh(Mesh mesh)
    {
        Copy(mesh);
        // Sends the used part, not the whole capacity: 10 vertices are 120 bytes of positions.
        int vc = mesh.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, vc * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexTexCoords, _mesh.TexCoords, vc * 2 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, _mesh.Normals, vc * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, vc * 4, 0);
        uint indexVbo = _mesh.VboId[RlMesh.VboIdIndexIndices];
        // Indices live in an element buffer, which UpdateMeshBuffer does not bind, hence the
        // separate Rlgl call.
        Raylib_cs.Rlgl.UpdateVertexBufferElements(indexVbo, _mesh.Indices, mesh.IndexCount * sizeof(ushort), 0);
        _version = mesh.Version;
    }

    private void Copy(Mesh mesh)
    {
        int vc = mesh.VertexCount;
        // The third argument is the room in the destination: MemoryCopy throws rather than write
        // past it if the count exceeds the capacity.
        fixed (Vector3* p = mesh.Positions) Buffer.MemoryCopy(p, _mesh.Vertices, (long)_vertexCapacity * 12, (long)vc * 12);
        fixed (Vector3* n = mesh.Normals) Buffer.MemoryCopy(n, _mesh.Normals, (long)_vertexCapacity * 12, (long)vc * 12);
        fixed (Vector2* t = mesh.Uvs) Buffer.MemoryCopy(t, _mesh.TexCoords, (long)_vertexCapacity * 8, (long)vc * 8);
        fixed (Color32* c = mesh.Colors) Buffer.MemoryCopy(c, _mesh.Colors, (long)_vertexCapacity * 4, (long)vc * 4);
        fixed (ushort* i = mesh.Indices) Buffer.MemoryCopy(i, _mesh.Indices, (long)_indexCapacity * 2, (long)mesh.IndexCount * 2);
    }

    protected override void Free()
    {
        if (!_uploaded) return;
        _uploaded = false;
        // Detaches the mesh only while it still points here, so a newer copy is not lost; Owner is
        // null once the mesh has been collected.
        if (Owner is Mesh owner && ReferenceEquals(owner.Gpu, this)) owner.Gpu = null;
        Raylib_cs.Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
