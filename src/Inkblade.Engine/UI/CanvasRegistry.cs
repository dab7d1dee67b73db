using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>The enabled canvases of one loop, kept in drawing order (sort order, then the order they came).</summary>
internal sealed class CanvasRegistry
{
    // Room for the canvases a busy level shows at once (world-space labels among them), so the first one to
    // appear in play allocates nothing.
    private readonly List<Canvas> _canvases = new(64);
    private int _nextIndex;
    private bool _dirty;

    private CanvasRegistry() { }

    /// <summary>The loop's canvases; the first canvas also brings up the loop's event system.</summary>
    public static CanvasRegistry Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        EventSystem.Of(l);
        return new CanvasRegistry();
    });

    public int Count => _canvases.Count;

    public void Add(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationIndex = _nextIndex++;
        _canvases.Add(canvas);
        _dirty = true;
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Canvases bottom to top. Sort orders may change at any time, so the order is checked on each read.</summary>
    public List<Canvas> Ordered
    {
        get
        {
            if (!_dirty)
            {
                for (int i = 1; i < _canvases.Count; i++)
                    if (Compare(_canvases[i - 1], _canvases[i]) > 0) { _dirty = true; break; }
            }
            if (_dirty)
            {
                // Insertion sort: stable, no allocation, and the list is nearly sorted.
                for (int i = 1; i < _canvases.Count; i++)
                {
                    var c = _canvases[i];
                    int j = i - 1;
                    while (j >= 0 && Compare(_canvases[j], c) > 0)
                    {
                        _canvases[j + 1] = _canvases[j];
                        j--;
                    }
                    _canvases[j + 1] = c;
                }
                _dirty = false;
            }
            return _canvases;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }
}
