using System.Numerics;

namespace Inkblade.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> (eight neighbours, no cutting past blocked corners) followed by string pulling,
/// so the path keeps only the corners it must turn at. Buffers are kept between searches: a search of the same
/// grid allocates nothing.
/// </summary>
public sealed class NavPathfinder
{
    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int[] _heap = [];
    private float[] _heapKey = [];
    private int _heapCount;
    private int _generation;
    private readonly List<int> _cells = new();

    /// <summary>
    /// Fills <paramref name="corners"/> with the way from <paramref name="start"/> to <paramref name="end"/>: the start,
    /// the turning corners, and the end (moved to the nearest walkable cell when it stands in a blocked one).
    /// False, with the list empty, when no way exists.
    /// </summary>
    public bool FindPath(NavGrid grid, Vector3 start, Vector3 end, List<Vector3> corners, float snapDistance = 2f)
    {
        corners.Clear();
        if (!Snap(grid, start, snapDistance, out int from, out var startPoint)) return false;
        if (!Snap(grid, end, snapDistance, out int to, out var endPoint)) return false;
        if (!Search(grid, from, to)) return false;

        // Cells from start to end.
        _cells.Clear();
        for (int c = to; c != -1; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        corners.Add(startPoint);
        var anchor = startPoint;
        int i = 0;
        while (i < _cells.Count - 1)
        {
            // Go as far along the cells as a straight line from the anchor allows.
            int far = i + 1;
            for (int j = i + 2; j < _cells.Count; j++)
            {
                var target = j == _cells.Count - 1 ? endPoint : grid.CellCenter(_cells[j]);
                if (!grid.IsLineWalkable(anchor, target)) break;
                far = j;
            }
            if (far == _cells.Count - 1) break;
            anchor = grid.CellCenter(_cells[far]);
            corners.Add(anchor);
            i = far;
        }
        corners.Add(endPoint);
        return true;
    }

    private static bool Snap(NavGrid grid, Vector3 p, float snapDistance, out int cell, out Vector3 point)
    {
        point = new Vector3(p.X, grid.Height, p.Z);
        if (grid.TryGetCell(p, out int x, out int z) && grid.IsWalkable(x, z))
        {
            cell = z * grid.Width + x;
            return true;
        }
        if (grid.TryFindNearestWalkable(p, snapDistance, out cell))
        {
            point = grid.CellCenter(cell);
            return true;
        }
        return false;
    }

    private bool Search(NavGrid grid, int from, int to)
    {
        int n = grid.CellCount;
        if (_g.Length < n)
        {
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _heap = new int[n * 8];
            _heapKey = new float[n * 8];
        }
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int width = grid.Width;
        int tx = to % width, tz = to / width;
        _heapCount = 0;
        _g[from] = 0f;
        _parent[from] = -1;
        _seen[from] = gen;
        Push(from, Heuristic(from % width, from / width, tx, tz));

        while (_heapCount > 0)
        {
            int current = Pop();
            if (_closed[current] == gen) continue;
            _closed[current] = gen;
            if (current == to) return true;
            int cx = current % width, cz = current / width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!grid.IsWalkable(nx, nz)) continue;
                // Diagonals only where both side cells are open, so a path never clips a blocked corner.
                if (k >= 4 && (!grid.IsWalkable(cx + Dx[k], cz) || !grid.IsWalkable(cx, cz + Dz[k]))) continue;
                int next = nz * width + nx;
                if (_closed[next] == gen) continue;
                float g = _g[current] + (k >= 4 ? 1.41421356f : 1f);
                if (_seen[next] == gen && g >= _g[next]) continue;
                _seen[next] = gen;
                _g[next] = g;
                _parent[next] = current;
                if (_heapCount < _heap.Length) Push(next, g + Heuristic(nx, nz, tx, tz));
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int tx, int tz)
    {
        int dx = Math.Abs(x - tx), dz = Math.Abs(z - tz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private void Push(int cell, float key)
    {
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heap[last];
            float key = _heapKey[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
                if (_heapKey[child] >= key) break;
                _heap[i] = _heap[child];
                _heapKey[i] = _heapKey[child];
                i = child;
            }
            _heap[i] = cell;
            _heapKey[i] = key;
        }
        return top;
    }
}
