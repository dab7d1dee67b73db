using System.Numerics;

namespace Inkblade.Engine.Navigation;

/// <summary>
/// A walkable grid over a horizontal floor area: square cells of <see cref="CellSize"/>, each walkable or not,
/// already shrunk by the agent radius so an agent's centre may stand anywhere walkable.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;

    public NavGrid(Vector2 min, float cellSize, int width, int depth, float height)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be > 0");
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a grid needs at least one cell");
        Min = min;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Height = height;
        _walkable = new bool[width * depth];
    }

    /// <summary>World X and Z of the grid's low corner.</summary>
    public Vector2 Min { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>World height of the floor the grid lies on.</summary>
    public float Height { get; }

    public int CellCount => _walkable.Length;

    public Vector2 Max => Min + new Vector2(Width, Depth) * CellSize;

    public bool IsWalkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && _walkable[z * Width + x];

    public bool IsWalkable(int index) => (uint)index < (uint)_walkable.Length && _walkable[index];

    public void SetWalkable(int x, int z, bool walkable) => _walkable[z * Width + x] = walkable;

    public int WalkableCount
    {
        get
        {
            int n = 0;
            foreach (var w in _walkable) if (w) n++;
            return n;
        }
    }

    /// <summary>The cell holding a world point; false when it lies outside the grid.</summary>
    public bool TryGetCell(Vector3 world, out int x, out int z)
    {
        x = (int)MathF.Floor((world.X - Min.X) / CellSize);
        z = (int)MathF.Floor((world.Z - Min.Y) / CellSize);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth;
    }

    public Vector3 CellCenter(int x, int z) =>
        new(Min.X + (x + 0.5f) * CellSize, Height, Min.Y + (z + 0.5f) * CellSize);

    public Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>
    /// The walkable cell nearest a world point within <paramref name="maxDistance"/> (horizontal), searched ring by ring.
    /// </summary>
    public bool TryFindNearestWalkable(Vector3 world, float maxDistance, out int index)
    {
        index = -1;
        int cx = (int)MathF.Floor((world.X - Min.X) / CellSize);
        int cz = (int)MathF.Floor((world.Z - Min.Y) / CellSize);
        int maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        float best = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A ring's cells are all at least (ring - 1) cells away: stop once that exceeds the best found.
            float ringNear = MathF.Max(0, ring - 1) * CellSize;
            if (index >= 0 && ringNear * ringNear > best) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (IsWalkable(x, z))
                    {
                        var c = CellCenter(x, z);
                        float d = (c.X - world.X) * (c.X - world.X) + (c.Z - world.Z) * (c.Z - world.Z);
                        if (d <= best)
                        {
                            best = d;
                            index = z * Width + x;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return index >= 0;
    }

    /// <summary>Whether the straight line between two points crosses only walkable cells.</summary>
    public bool IsLineWalkable(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var p = new Vector3(a.X + dx * t, 0, a.Z + dz * t);
            if (!TryGetCell(p, out int x, out int z) || !IsWalkable(x, z)) return false;
        }
        return true;
    }
}
