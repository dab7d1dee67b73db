
/*
 * Keeps the lowest key in slot 0 of a binary tree packed into two parallel arrays, where slot i
 * has its children at 2i+1 and 2i+2.
 */
namespace Inkblade.Game.Autoplay;

/// <summary>A binary min-heap of grid cells by path cost; its arrays grow once and are reused.</summary>
public sealed class CellHeap
{
    private int[] _cells = new int[256];
    private float[] _keys = new float[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>The smallest key, or +infinity when empty.</summary>
    public float PeekKey() => Count > 0 ? _keys[0] : float.PositiveInfinity;

    /// <summary>
    /// Does not look for the cell first, so one can be held twice under different keys.
    /// </summary>
    public void Push(int cell, float key)
    {
        if (Count == _cells.Length)
        {
            Array.Resize(ref _cells, Count * 2);
            Array.Resize(ref _keys, Count * 2);
        }
        int i = Count++;
        // Larger parents move down into the hole: pushing 1 onto keys 2, 5, 3 shifts 5 to slot 3,
        // then 2 to slot 1.
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (_keys[parent] <= key) break;
            _cells[i] = _cells[parent];
            _keys[i] = _keys[parent];
            i = parent;
        }
        _cells[i] = cell;
        _keys[i] = key;
    }

    /// <summary>
    /// Call only while Count is above zero.
    /// </summary>
    public int Pop(out float key)
    {
        int top = _cells[0];
        key = _keys[0];
        Count--;
        if (Count > 0)
        {
            int cell = _cells[Count];
            float k = _keys[Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count) break;
                // The smaller child must rise, or it would end up below a larger sibling.
                if (child + 1 < Count && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= k) break;
                _cells[i] = _cells[child];
                _keys[i] = _keys[child];
                i = child;
            }
            _cells[i] = cell;
            _keys[i] = k;
        }
        return top;
    }
}
