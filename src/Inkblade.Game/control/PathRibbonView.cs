using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Splines;

namespace Inkblade.Game.Control;

/// <summary>
/// Shows the ribbon of the <see cref="SplineRibbon"/> on the same node through a dynamic mesh, copied only when
/// the ribbon was rebuilt or the node moved.
/// </summary>
public sealed class PathRibbonView : Component
{
    private const int StartVertices = 256;

    private SplineRibbon? _ribbon;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private int _copiedRibbonVersion = -1;
    private int _copiedNodeVersion = -1;

    public Mesh? Mesh => _mesh;

    protected override void Awake() => EnsureParts();

    public void SetMaterial(Material material)
    {
        EnsureParts();
        _renderer!.SharedMaterial = material;
    }

    private void EnsureParts()
    {
        _ribbon ??= GetComponent<SplineRibbon>();
        _renderer ??= GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        if (_mesh is null)
        {
            _mesh = new Mesh(StartVertices, (StartVertices - 2) * 3, dynamic: true, name: "PathRibbon");
            _renderer.Mesh = _mesh;
        }
    }

    /// <summary>Makes room in the drawn mesh for this many vertices up front.</summary>
    public void Reserve(int vertices)
    {
        EnsureParts();
        if (vertices > 2) _mesh!.EnsureCapacity(vertices, (vertices - 2) * 3);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Brings the drawn mesh up to date with the ribbon now.</summary>
    public void Refresh()
    {
        if (!_ribbon.IsAlive() || _mesh is null) return;
        var source = _ribbon.GetMesh();
        int nodeVersion = _ribbon.UseWorldSpace ? Node.TransformVersion : 0;
        if (source.Version == _copiedRibbonVersion && nodeVersion == _copiedNodeVersion) return;
        _copiedRibbonVersion = source.Version;
        _copiedNodeVersion = nodeVersion;
        Copy(source);
    }

    private void Copy(RibbonMesh source)
    {
        var mesh = _mesh!;
        int vertices = Math.Min(source.VertexCount, ushort.MaxValue + 1);
        int indices = source.IndexCount;
        if (vertices < source.VertexCount) indices = Math.Max(0, (vertices / 2 - 1) * 6);
        mesh.EnsureCapacity(vertices, indices);

        // A world-space ribbon is drawn at this node's transform, so bring it back into the node's space.
        bool world = _ribbon!.UseWorldSpace;
        var toLocal = world ? Node.WorldToLocal : Matrix4x4.Identity;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        for (int i = 0; i < vertices; i++)
        {
            positions[i] = world ? Vector3.Transform(source.Vertices[i], toLocal) : source.Vertices[i];
            var n = world ? Vector3.TransformNormal(source.Normals[i], toLocal) : source.Normals[i];
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            uvs[i] = source.Uvs[i];
        }
        var target = mesh.Indices;
        for (int i = 0; i < indices; i++) target[i] = (ushort)source.Indices[i];
        mesh.SetCounts(vertices, indices);
    }

    protected override void OnDestroy() => _mesh?.Release();
}
