/*
 * Turns a list of points into a ribbon mesh that faces the camera or lies in the node's plane.
 * Setting points and styling only stores values; Prepare then rebuilds the whole mesh through
 * Build, which takes positions from WorldPoint and directions from Tangent. Vertices are written
 * in world space whichever space the points use, so the model matrix stays identity. Bounds comes
 * from the points alone and needs no built mesh.
 */
using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// A flat ribbon through a list of points with a width that runs from start to end and colour and opacity
/// from a gradient along its length. The ribbon mesh is rebuilt in place each drawn frame.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// May be longer than the line: only the first _count slots are points, and those beyond can
    /// hold old values.
    /// </summary>
    private Vector3[] _points = new Vector3[2];
    private int _count;
    private Mesh? _mesh;

    /// <summary>Points are in world space when set, else in the node's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; } = 0.2f;
    public float WidthMultiplier { get; set; } = 1f;
    public Gradient ColorGradient { get; set; } = new();
    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;
    public LineAlignment Alignment { get; set; } = LineAlignment.View;

    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "position count must be >= 0");
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            // Shrinking leaves old points in the array, so slots coming back into use are zeroed:
            // counts of 3, 1, then 3 leave points 1 and 2 at zero.
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so one test covers both ends; it tests
        // the count, not the array length.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Total length through the points, in the space they are given in.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _count; i++) sum += Vector3.Distance(_points[i - 1], _points[i]);
            return sum;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Node.Position, Vector3.Zero);
            var b = new Bounds(WorldPoint(0), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(WorldPoint(i));
            float w = MathF.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f;
            // The ribbon's side can point in any direction, so the box grows by the widest half
            // width on every axis.
            b.Extents += new Vector3(w);
            return b;
        }
    }

    internal override bool AlwaysDoubleSided => true;

    protected override Material DefaultMaterialFor() => RenderRegistry.Of(Loop).DefaultLineMaterial;

    protected override void OnDestroy()
    {
        _mesh?.Release();
        _mesh = null;
    }

    private Vector3 WorldPoint(int i) => UseWorldSpace ? _points[i] : Node.TransformPoint(_points[i]);

    internal override bool Prepare(in RenderView view, out Mesh mesh, out Matrix4x4 model)
    {
        model = Matrix4x4.Identity;
        mesh = _mesh ??= new Mesh(32, 48, dynamic: true, "Line");
        // With fewer than two points Tangent would have no neighbour to read, so the mesh is
        // emptied and not built.
        if (_count < 2)
        {
            mesh.SetCounts(0, 0);
            return false;
        }
        Build(mesh, view);
        return true;
    }

    /// <summary>Writes the ribbon for the current points into <paramref name="mesh"/> (two vertices per point).</summary>
    internal void Build(Mesh mesh, in RenderView view)
    {
        int n = _count;
        // Has to come before the buffers are fetched, as growing replaces the arrays. It throws
        // above 65536 vertices, so a line has at most 32768 points and its indices fit a ushort.
        mesh.EnsureCapacity(n * 2, (n - 1) * 6);
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;

        float total = 0f;
        for (int i = 1; i < n; i++) total += Vector3.Distance(WorldPoint(i - 1), WorldPoint(i));
        // A line without length gets 0, so t is 0 at every point and the start width and start
        // colour hold throughout.
        float inv = total > 1e-6f ? 1f / total : 0f;
        var planeNormal = Node.Forward;
        float along = 0f;
        var prev = WorldPoint(0);
        for (int i = 0; i < n; i++)
        {
            var p = WorldPoint(i);
            if (i > 0) along += Vector3.Distance(prev, p);
            var tangent = Tangent(i);
            var facing = Alignment == LineAlignment.View ? view.Position - p : planeNormal;
            var side = Vector3.Cross(facing, tangent);
            // The cross product vanishes when the line points straight at the camera or the
            // tangent is zero; the view's right then gives the ribbon its width.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
            float t = along * inv;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier * 0.5f;
            float u = TextureMode == LineTextureMode.Tile ? along : t;
            Color32 c = ColorGradient.Evaluate(t);
            var fn = facing.LengthSquared() > 1e-12f ? Vector3.Normalize(facing) : Vector3.UnitY;
            pos[2 * i] = p - side * half;
            pos[2 * i + 1] = p + side * half;
            nor[2 * i] = nor[2 * i + 1] = fn;
            uv[2 * i] = new Vector2(u, 0f);
            uv[2 * i + 1] = new Vector2(u, 1f);
            col[2 * i] = col[2 * i + 1] = c;
            prev = p;
        }
        for (int i = 0; i < n - 1; i++)
        {
            // Two triangles join point i's pair of vertices to the next pair: segment 1 uses 2, 3,
            // 4 and 3, 5, 4.
            int k = i * 6, a = 2 * i;
            idx[k] = (ushort)a;
            idx[k + 1] = (ushort)(a + 1);
            idx[k + 2] = (ushort)(a + 2);
            idx[k + 3] = (ushort)(a + 1);
            idx[k + 4] = (ushort)(a + 3);
            idx[k + 5] = (ushort)(a + 2);
        }
        mesh.SetCounts(n * 2, (n - 1) * 6);
    }

    /// <summary>
    /// Inner points add the unit directions of both neighbouring segments, so a long one weighs no
    /// more than a short one: +X then +Z gives about (0.71, 0, 0.71). A line doubling straight back
    /// cancels to zero, which Build catches.
    /// </summary>
    private Vector3 Tangent(int i)
    {
        int n = _count;
        Vector3 t;
        if (i == 0) t = WorldPoint(1) - WorldPoint(0);
        else if (i == n - 1) t = WorldPoint(n - 1) - WorldPoint(n - 2);
        else t = SafeNormal(WorldPoint(i + 1) - WorldPoint(i)) + SafeNormal(WorldPoint(i) - WorldPoint(i - 1));
        return SafeNormal(t);
    }

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
}
