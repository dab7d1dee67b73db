using System.Numerics;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// The floor as the planner sees it: square cells over the play area, each free, costly (worth avoiding) or
/// blocked. Buffers grow once and are reused, so planning again allocates nothing.
/// </summary>
public sealed class PlanGrid
{
    private bool[] _blocked = Array.Empty<bool>();
    private float[] _cost = Array.Empty<float>();

    public float CellSize { get; private set; } = 0.25f;
    public Vector2 Origin { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Count => Width * Height;

    /// <summary>Covers the rectangle min..max (x, z) with cells of the given size; every cell starts free.</summary>
    public void Reset(Vector2 min, Vector2 max, float cellSize)
    {
        CellSize = cellSize;
        Origin = min;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        if (_blocked.Length < Count)
        {
            _blocked = new bool[Count];
            _cost = new float[Count];
        }
        Array.Clear(_blocked, 0, Count);
        Array.Clear(_cost, 0, Count);
    }

    public Vector2 Center(int cell) => Origin + new Vector2((cell % Width + 0.5f) * CellSize, (cell / Width + 0.5f) * CellSize);

    /// <summary>The cell holding the point, or -1 outside the grid.</summary>
    public int CellOf(Vector2 p)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize);
        int y = (int)MathF.Floor((p.Y - Origin.Y) / CellSize);
        if (x < 0 || y < 0 || x >= Width || y >= Height) return -1;
        return y * Width + x;
    }

    public bool IsBlocked(int cell) => cell < 0 || _blocked[cell];

    /// <summary>The raw cell flags and costs, for the search's inner loop.</summary>
    internal bool[] BlockedCells => _blocked;
    internal float[] Costs => _cost;
    public float CostOf(int cell) => cell < 0 ? 0f : _cost[cell];
    public void Block(int cell) => _blocked[cell] = true;

    /// <summary>Blocks the cells within <paramref name="margin"/> of the grid's border.</summary>
    public void BlockBorder(float margin)
    {
        int m = (int)MathF.Ceiling(margin / CellSize);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (x < m || y < m || x >= Width - m || y >= Height - m) _blocked[y * Width + x] = true;
    }

    /// <summary>
    /// Marks the cells within <paramref name="clearance"/> of a box on the floor (centre, half extents along its own
    /// x and z axes, given as unit vectors in world x, z): blocked when <paramref name="cost"/> is infinite, else
    /// that cost is added.
    /// </summary>
    public void AddBox(Vector2 center, Vector2 halfExtents, Vector2 axisX, Vector2 axisZ, float clearance, float cost)
    {
        float reach = halfExtents.Length() + clearance;
        ForCellsNear(center, reach, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * Width + x;
                var d = Center(cell) - center;
                var local = new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, axisZ));
                var outside = Vector2.Max(Vector2.Abs(local) - halfExtents, Vector2.Zero);
                if (outside.Length() <= clearance) Mark(cell, cost);
            }
    }

    /// <summary>Marks the cells within <paramref name="radius"/> of a point, as <see cref="AddBox"/> does.</summary>
    public void AddCircle(Vector2 center, float radius, float cost)
    {
        ForCellsNear(center, radius, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int cell = y * Width + x;
                if (Vector2.Distance(Center(cell), center) <= radius) Mark(cell, cost);
            }
    }

    /// <summary>True when every point of the segment lies in cells that are free and cost no more than <paramref name="maxCost"/>.</summary>
    public bool SegmentClear(Vector2 a, Vector2 b, float maxCost)
    {
        float length = Vector2.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (CellSize * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            int cell = CellOf(Vector2.Lerp(a, b, i / (float)steps));
            if (IsBlocked(cell) || _cost[cell] > maxCost) return false;
        }
        return true;
    }

    private void Mark(int cell, float cost)
    {
        if (float.IsPositiveInfinity(cost)) _blocked[cell] = true;
        else _cost[cell] += cost;
    }

    private void ForCellsNear(Vector2 center, float reach, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((center.X - reach - Origin.X) / CellSize));
        y0 = Math.Max(0, (int)MathF.Floor((center.Y - reach - Origin.Y) / CellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((center.X + reach - Origin.X) / CellSize));
        y1 = Math.Min(Height - 1, (int)MathF.Floor((center.Y + reach - Origin.Y) / CellSize));
    }
}
