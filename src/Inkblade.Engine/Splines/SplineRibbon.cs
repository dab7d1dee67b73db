using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Splines;

/// <summary>
/// Extrudes a flat ribbon along a <see cref="Spline"/> into a <see cref="RibbonMesh"/>, rebuilt after the frame's
/// updates whenever the curve or a setting changed. The ribbon lies across the curve's static up; with fewer than
/// two points it is empty. A <see cref="MeshRenderer"/> on the same node without a mesh of its own is given a
/// dynamic copy of the ribbon to draw, placed for the renderer's node whatever the space setting. Across a break
/// of the curve the ribbon leaves a gap: the quad between the two pieces is collapsed to nothing.
/// </summary>
public sealed class SplineRibbon : Component
{
    private readonly List<float> _params = new();
    private readonly List<int> _segmentStart = new();
    private Spline? _spline;
    private Spline? _builtSpline;
    private int _builtPointCount;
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

    /// <summary>Makes room for a ribbon of this many samples up front, so building a long one does not grow the buffers.</summary>
    public void Reserve(int samples)
    {
        if (samples < 2) return;
        Mesh.Reserve(samples * 2, (samples - 1) * 6);
        _params.EnsureCapacity(samples);
        _segmentStart.EnsureCapacity(samples);
    }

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
        // Only points appended since the last build: the segments before the last old one stand as they are.
        int keepSegments = 0;
        if (!_dirty && spline is not null && ReferenceEquals(spline, _builtSpline) && nv == _builtNodeVersion
            && _builtSplineVersion >= spline.ResetVersion && spline.PointCount > _builtPointCount)
            keepSegments = Math.Max(0, _builtPointCount - 2);
        _dirty = false;
        _builtSplineVersion = sv;
        _builtNodeVersion = nv;
        _builtSpline = spline;
        _builtPointCount = spline?.PointCount ?? 0;
        int keptSamples = Build(spline, keepSegments);
        UpdateDrawMesh(Math.Max(0, keptSamples - 1));
    }

    /// <summary>Copies the ribbon into the renderer's mesh from sample <paramref name="fromSample"/> on; the rest is as last copied.</summary>
    private void UpdateDrawMesh(int fromSample)
    {
        var renderer = Node.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        if (DrawMesh is null)
        {
            if (renderer.Mesh is not null) return; // someone else's mesh: leave it be
            DrawMesh = new Mesh(64, 96, dynamic: true, name: Node.Name);
            renderer.Mesh = DrawMesh;
            fromSample = 0;
        }
        var src = Mesh;
        var dst = DrawMesh;
        int vertices = Math.Min(src.VertexCount, ushort.MaxValue + 1);
        int indices = vertices == src.VertexCount ? src.IndexCount : 0;
        if (indices == 0 || dst.VertexCount < fromSample * 2) fromSample = 0;
        dst.EnsureCapacity(vertices, indices);
        var toLocal = _worldSpace ? Node.WorldToLocal : Matrix4x4.Identity;
        var normalToLocal = _worldSpace ? Matrix4x4.Transpose(Node.LocalToWorld) : Matrix4x4.Identity;
        for (int i = fromSample * 2; i < vertices; i++)
        {
            dst.Positions[i] = Vector3.Transform(src.Vertices[i], toLocal);
            dst.Normals[i] = Vector3.Normalize(Vector3.TransformNormal(src.Normals[i], normalToLocal));
            dst.Uvs[i] = src.Uvs[i];
        }
        for (int i = fromSample * 6; i < indices; i++) dst.Indices[i] = (ushort)src.Indices[i];
        dst.SetCounts(vertices, indices);
    }

    /// <summary>Builds the ribbon, keeping the samples of the first <paramref name="keepSegments"/> segments; returns how many samples were kept.</summary>
    private int Build(Spline? spline, int keepSegments)
    {
        var mesh = Mesh;
        mesh.Version++;
        if (spline is null || spline.PointCount < 2 || spline.Length <= 0f)
        {
            mesh.VertexCount = 0;
            mesh.IndexCount = 0;
            _params.Clear();
            _segmentStart.Clear();
            return 0;
        }

        int kept = CollectSamples(spline, keepSegments);
        int samples = _params.Count;
        mesh.Reserve(samples * 2, (samples - 1) * 6);

        var toLocal = _worldSpace ? Matrix4x4.Identity : Node.WorldToLocal;
        var up = spline.ReferenceUp;
        var upLocal = _worldSpace ? up : Vector3.Normalize(Vector3.TransformNormal(up, toLocal));
        float half = _width * 0.5f;
        float alongScale = _keepAspect && _width > 0f ? 1f / _width : 1f;
        Vector3 lastSide = Vector3.Cross(up, spline.Derivative(kept > 0 ? _params[kept - 1] : 0f));
        for (int i = kept; i < samples; i++)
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
        var ind = mesh.Indices;
        for (int i = Math.Max(0, kept - 1); i < samples - 1; i++)
        {
            int l0 = i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            int idx = i * 6;
            if (IsJump(spline, _params[i], _params[i + 1]))
            {
                for (int k = 0; k < 6; k++) ind[idx + k] = l0;
                continue;
            }
            // Counter-clockwise seen from the up side: left0 → left1 → right0, then right0 → left1 → right1.
            ind[idx] = l0; ind[idx + 1] = l1; ind[idx + 2] = r0;
            ind[idx + 3] = r0; ind[idx + 4] = l1; ind[idx + 5] = r1;
        }
        mesh.VertexCount = samples * 2;
        mesh.IndexCount = (samples - 1) * 6;
        return kept;
    }

    private Vector2 Uv(float across, float along)
    {
        var uv = _swapUv ? new Vector2(along, across) : new Vector2(across, along);
        return uv * _uvScale;
    }

    /// <summary>
    /// Picks the curve parameters to sample where the curve turns; those of the first <paramref name="keepSegments"/>
    /// segments are kept from the last pass. Returns how many were kept.
    /// </summary>
    private int CollectSamples(Spline spline, int keepSegments)
    {
        int segments = spline.PointCount - 1;
        float cosThreshold = MathF.Cos(Math.Clamp(_angleThreshold, 0f, 180f) * Rotations.Deg2Rad);
        int kept = keepSegments > 0 && keepSegments < _segmentStart.Count ? _segmentStart[keepSegments] : 0;
        if (kept == 0) keepSegments = 0;
        _params.RemoveRange(kept, _params.Count - kept);
        _segmentStart.RemoveRange(keepSegments, _segmentStart.Count - keepSegments);
        Vector3 lastDir;
        if (kept == 0)
        {
            _params.Add(0f);
            _segmentStart.Add(0);
            keepSegments = 1;
            lastDir = SafeDir(spline.Derivative(0f));
        }
        else lastDir = SafeDir(spline.Derivative(_params[kept - 1]));
        int total = segments * _resolution;
        int start = keepSegments * _resolution - (kept == 0 ? _resolution - 1 : 0);
        for (int k = start; k < total; k++)
        {
            if (k % _resolution == 0) _segmentStart.Add(_params.Count);
            int segment = k / _resolution;
            if (spline.BreakCount > 0 && spline.IsBreakSegment(segment))
            {
                // Both ends of the jump, nothing between: the piece ends, the next one starts.
                if (k % _resolution != 0 && k != start) continue;
                if (_params[^1] < segment) _params.Add(segment);
                _params.Add(segment + 1);
                lastDir = SafeDir(spline.Derivative(segment + 1));
                continue;
            }
            float u = k / (float)_resolution;
            if (u <= _params[^1]) continue;
            var dir = SafeDir(spline.Derivative(u));
            if (Vector3.Dot(dir, lastDir) < cosThreshold)
            {
                _params.Add(u);
                lastDir = dir;
            }
        }
        if (_params[^1] < segments) _params.Add(segments);
        return kept;
    }

    private static bool IsJump(Spline spline, float from, float to)
    {
        if (spline.BreakCount == 0) return false;
        int segment = (int)from;
        return to - from >= 1f - 1e-4f && from - segment < 1e-4f && spline.IsBreakSegment(segment);
    }

    private static Vector3 SafeDir(Vector3 d) => d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
}
