using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Splines;

/// <summary>
/// Extrudes a flat ribbon along a <see cref="Spline"/> into a <see cref="RibbonMesh"/>, rebuilt after the frame's
/// updates whenever the curve or a setting changed. The ribbon lies across the curve's static up; with fewer than
/// two points it is empty. A <see cref="MeshRenderer"/> on the same node without a mesh of its own is given a
/// dynamic copy of the ribbon to draw, placed for the renderer's node whatever the space setting.
/// </summary>
public sealed class SplineRibbon : Component
{
    private readonly List<float> _params = new();
    private Spline? _spline;
    private int _builtSplineVersion = -1;
    private int _builtNodeVersion = -1;
    private bool _dirty = true;
    private float _width = 1f, _angleThreshold = 1f, _offset;
    private int _resolution = 100;
    private Vector2 _uvScale = Vector2.One;
    private bool _swapUv, _keepAspect = true, _worldSpace = true;

    public Spline? Spline { get => _spline.OrNull(); set { _spline = value; _dirty = true; } }

    /// <summary>Full width across the curve, world units.</summary>
    public float Width { get => _width; set { _width = value; _dirty = true; } }

    /// <summary>Candidate samples per curve segment.</summary>
    public int Resolution { get => _resolution; set { _resolution = Math.Max(1, value); _dirty = true; } }

    /// <summary>A candidate sample is kept only where the curve has turned by more than this many degrees.</summary>
    public float AngleThreshold { get => _angleThreshold; set { _angleThreshold = value; _dirty = true; } }

    /// <summary>Lift along the curve's up, so the ribbon does not fight the floor for depth.</summary>
    public float Offset { get => _offset; set { _offset = value; _dirty = true; } }

    public Vector2 UvScale { get => _uvScale; set { _uvScale = value; _dirty = true; } }

    /// <summary>U runs along the curve and V across it instead of the other way round.</summary>
    public bool SwapUv { get => _swapUv; set { _swapUv = value; _dirty = true; } }

    /// <summary>The along-curve coordinate counts widths, so the texture keeps its aspect however long the ribbon is.</summary>
    public bool KeepAspect { get => _keepAspect; set { _keepAspect = value; _dirty = true; } }

    /// <summary>Vertices in world space; otherwise in this node's local space.</summary>
    public bool UseWorldSpace { get => _worldSpace; set { _worldSpace = value; _dirty = true; } }

    public RibbonMesh Mesh { get; } = new();

    /// <summary>The dynamic mesh handed to this node's renderer, once there is one.</summary>
    public Mesh? DrawMesh { get; private set; }

    /// <summary>Rebuilds now if anything changed; the frame's late update does the same.</summary>
    public RibbonMesh GetMesh()
    {
        RebuildIfChanged();
        return Mesh;
    }

    protected override void LateUpdate() => RebuildIfChanged();

    private void RebuildIfChanged()
    {
        var spline = Spline;
        int sv = spline?.Version ?? -1;
        int nv = _worldSpace ? 0 : Node.TransformVersion;
        if (!_dirty && sv == _builtSplineVersion && nv == _builtNodeVersion) return;
        _dirty = false;
        _builtSplineVersion = sv;
        _builtNodeVersion = nv;
        Build(spline);
        UpdateDrawMesh();
    }

    private void UpdateDrawMesh()
    {
        var renderer = Node.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        if (DrawMesh is null)
        {
            if (renderer.Mesh is not null) return; // someone else's mesh: leave it be
            DrawMesh = new Mesh(64, 96, dynamic: true, name: Node.Name);
            renderer.Mesh = DrawMesh;
        }
        var src = Mesh;
        var dst = DrawMesh;
        int vertices = Math.Min(src.VertexCount, ushort.MaxValue + 1);
        int indices = vertices == src.VertexCount ? src.IndexCount : 0;
        dst.EnsureCapacity(vertices, indices);
        var toLocal = _worldSpace ? Node.WorldToLocal : Matrix4x4.Identity;
        var normalToLocal = _worldSpace ? Matrix4x4.Transpose(Node.LocalToWorld) : Matrix4x4.Identity;
        for (int i = 0; i < vertices; i++)
        {
            dst.Positions[i] = Vector3.Transform(src.Vertices[i], toLocal);
            dst.Normals[i] = Vector3.Normalize(Vector3.TransformNormal(src.Normals[i], normalToLocal));
            dst.Uvs[i] = src.Uvs[i];
        }
        for (int i = 0; i < indices; i++) dst.Indices[i] = (ushort)src.Indices[i];
        dst.SetCounts(vertices, indices);
    }

    private void Build(Spline? spline)
    {
        var mesh = Mesh;
        mesh.VertexCount = 0;
        mesh.IndexCount = 0;
        mesh.Version++;
        if (spline is null || spline.PointCount < 2 || spline.Length <= 0f) return;

        CollectSamples(spline);
        int samples = _params.Count;
        mesh.Reserve(samples * 2, (samples - 1) * 6);

        var toLocal = _worldSpace ? Matrix4x4.Identity : Node.WorldToLocal;
        var up = spline.ReferenceUp;
        var upLocal = _worldSpace ? up : Vector3.Normalize(Vector3.TransformNormal(up, toLocal));
        float half = _width * 0.5f;
        float alongScale = _keepAspect && _width > 0f ? 1f / _width : 1f;
        Vector3 lastSide = Vector3.Cross(up, spline.Derivative(0f));
        for (int i = 0; i < samples; i++)
        {
            float u = _params[i];
            var p = spline.Evaluate(u);
            var d = spline.Derivative(u);
            var side = Vector3.Cross(up, d);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : lastSide;
            lastSide = side;
            var left = p - side * half + up * _offset;
            var right = p + side * half + up * _offset;
            if (!_worldSpace)
            {
                left = Vector3.Transform(left, toLocal);
                right = Vector3.Transform(right, toLocal);
            }
            float along = spline.DistanceAtParameter(u) * alongScale;
            int v = i * 2;
            mesh.Vertices[v] = left;
            mesh.Vertices[v + 1] = right;
            mesh.Normals[v] = upLocal;
            mesh.Normals[v + 1] = upLocal;
            mesh.Uvs[v] = Uv(0f, along);
            mesh.Uvs[v + 1] = Uv(1f, along);
        }
        int idx = 0;
        var ind = mesh.Indices;
        for (int i = 0; i < samples - 1; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            // Counter-clockwise seen from the up side: left0 → left1 → right0, then right0 → left1 → right1.
            ind[idx++] = l0; ind[idx++] = l1; ind[idx++] = r0;
            ind[idx++] = r0; ind[idx++] = l1; ind[idx++] = r1;
        }
        mesh.VertexCount = samples * 2;
        mesh.IndexCount = idx;
    }

    private Vector2 Uv(float across, float along)
    {
        var uv = _swapUv ? new Vector2(along, across) : new Vector2(across, along);
        return uv * _uvScale;
    }

    private void CollectSamples(Spline spline)
    {
        _params.Clear();
        int segments = spline.PointCount - 1;
        float cosThreshold = MathF.Cos(Math.Clamp(_angleThreshold, 0f, 180f) * Rotations.Deg2Rad);
        _params.Add(0f);
        var lastDir = SafeDir(spline.Derivative(0f));
        int total = segments * _resolution;
        for (int k = 1; k < total; k++)
        {
            float u = k / (float)_resolution;
            var dir = SafeDir(spline.Derivative(u));
            if (Vector3.Dot(dir, lastDir) < cosThreshold)
            {
                _params.Add(u);
                lastDir = dir;
            }
        }
        _params.Add(segments);
    }

    private static Vector3 SafeDir(Vector3 d) => d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
}
