using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// An indexed triangle mesh: positions, normals, texture coordinates and colours. Triangles wind so that
/// cross(b − a, c − a) points out of the front face (clockwise as seen from the front in our left-handed frame).
/// A dynamic mesh keeps fixed-capacity buffers that are rewritten in place each time it changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions;
    private Vector3[] _normals;
    private Vector2[] _uvs;
    private Color32[] _colors;
    private ushort[] _indices;

    public Mesh(int vertexCapacity, int indexCapacity, bool dynamic = false, string name = "Mesh")
    {
        if (vertexCapacity < 0 || vertexCapacity > ushort.MaxValue + 1)
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), "a mesh holds at most 65536 vertices");
        _positions = new Vector3[vertexCapacity];
        _normals = new Vector3[vertexCapacity];
        _uvs = new Vector2[vertexCapacity];
        _colors = new Color32[vertexCapacity];
        Array.Fill(_colors, new Color32(255, 255, 255, 255));
        _indices = new ushort[indexCapacity];
        IsDynamic = dynamic;
        Name = name;
    }

    public string Name { get; set; }
    public bool IsDynamic { get; }

    public int VertexCapacity => _positions.Length;
    public int IndexCapacity => _indices.Length;
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>Raw buffers; write them, then call <see cref="SetCounts"/> or <see cref="MarkChanged"/>.</summary>
    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Vector2[] Uvs => _uvs;
    public Color32[] Colors => _colors;
    public ushort[] Indices => _indices;

    /// <summary>Local-space box around the used vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change so the GPU copy knows to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>True once released; a released mesh draws nothing.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// A copy of this mesh with fewer triangles that looks the same while the mesh is small on screen, or none.
    /// Its outline falls inside the true curve of radius <see cref="DetailRadius"/> by at most
    /// <see cref="CoarserShortfall"/> of that radius; the drawing pass takes it while that is a fraction of a pixel.
    /// The copy belongs to this mesh: releasing the mesh releases it.
    /// </summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>The coarser copy's largest shortfall from the true curve, as a share of <see cref="DetailRadius"/>.</summary>
    public float CoarserShortfall { get; private set; }

    /// <summary>The radius of the mesh's round outline in its own units (what its curves are cut to); 0 for none.</summary>
    public float DetailRadius { get; private set; }

    /// <summary>Gives the mesh a coarser stand-in; see <see cref="Coarser"/>.</summary>
    public void SetCoarser(Mesh coarser, float detailRadius, float shortfall)
    {
        ArgumentNullException.ThrowIfNull(coarser);
        if (ReferenceEquals(coarser, this)) throw new ArgumentException("a mesh cannot stand in for itself", nameof(coarser));
        if (!(detailRadius > 0f) || !(shortfall > 0f)) throw new ArgumentOutOfRangeException(nameof(shortfall), "the radius and the shortfall must be positive");
        Coarser = coarser;
        DetailRadius = detailRadius;
        CoarserShortfall = shortfall;
        coarser.Finest = Finest ?? this;
    }

    /// <summary>The full mesh a coarser copy stands in for; none for a full mesh.</summary>
    internal Mesh? Finest { get; private set; }

    /// <summary>
    /// True when the mesh is a capsule along Y of radius <see cref="DetailRadius"/> whose axis runs
    /// <see cref="CapsuleHalfLength"/> either side of the origin (a sphere: no length): small on screen, the drawing
    /// pass may draw it as a flat card shaded as the exact shape.
    /// </summary>
    public bool IsCapsule { get; private set; }

    public float CapsuleHalfLength { get; private set; }

    /// <summary>Says the mesh is the capsule (or, with no half length, the sphere) of this radius; see <see cref="IsCapsule"/>.</summary>
    public void SetCapsuleShape(float radius, float halfLength)
    {
        if (!(radius > 0f) || !(halfLength >= 0f)) throw new ArgumentOutOfRangeException(nameof(radius), "a capsule needs a positive radius and a half length of 0 or more");
        IsCapsule = true;
        DetailRadius = radius;
        CapsuleHalfLength = halfLength;
    }

    /// <summary>
    /// True when the mesh is a flat ring in XZ facing +Y between <see cref="RingInnerRadius"/> and
    /// <see cref="DetailRadius"/>: the drawing pass may draw it as one quad with the ring cut out per pixel.
    /// </summary>
    public bool IsRing { get; private set; }

    public float RingInnerRadius { get; private set; }

    /// <summary>Says the mesh is the ring between these radii; see <see cref="IsRing"/>.</summary>
    public void SetRingShape(float innerRadius, float outerRadius)
    {
        if (!(innerRadius >= 0f) || !(outerRadius > innerRadius)) throw new ArgumentOutOfRangeException(nameof(outerRadius), "a ring's outer radius must be larger than its inner one");
        IsRing = true;
        RingInnerRadius = innerRadius;
        DetailRadius = outerRadius;
    }

    /// <summary>The drawing backend's copy; the mesh never touches it itself.</summary>
    internal IGpuCopy? Gpu { get; set; }

    /// <summary>Grows the buffers (never in place for static meshes that are already drawn; they re-upload).</summary>
    public void EnsureCapacity(int vertices, int indices)
    {
        if (vertices > ushort.MaxValue + 1)
            throw new ArgumentOutOfRangeException(nameof(vertices), "a mesh holds at most 65536 vertices");
        if (vertices > _positions.Length)
        {
            int n = Math.Min(ushort.MaxValue + 1, Math.Max(vertices, _positions.Length * 2));
            int old = _positions.Length;
            Array.Resize(ref _positions, n);
            Array.Resize(ref _normals, n);
            Array.Resize(ref _uvs, n);
            Array.Resize(ref _colors, n);
            Array.Fill(_colors, new Color32(255, 255, 255, 255), old, n - old);
        }
        if (indices > _indices.Length) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    /// <summary>Sets how much of the buffers is in use and recomputes the bounds.</summary>
    public void SetCounts(int vertexCount, int indexCount)
    {
        if ((uint)vertexCount > (uint)_positions.Length) throw new ArgumentOutOfRangeException(nameof(vertexCount));
        if ((uint)indexCount > (uint)_indices.Length || indexCount % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(indexCount), "index count must be a multiple of 3 within capacity");
        VertexCount = vertexCount;
        IndexCount = indexCount;
        MarkChanged();
    }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = _positions[0];
        var max = min;
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Frees the GPU copy (on the next drawn frame), and its coarser copies'; the mesh stops drawing.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Gpu?.ReleaseLater();
        Gpu = null;
        Coarser?.Release();
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
