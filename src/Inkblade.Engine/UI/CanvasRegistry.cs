using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.UI;

/// <summary>The enabled canvases of one loop, kept in drawing order (sort order, then the order they came).</summary>
internal sealed class CanvasRegistry
{
    private static CanvasRegistry? _current;
    private readonly List<Canvas> _canvases = new();
    private readonly GameLoop _loop;
    private int _nextIndex;
    private bool _dirty;

    private CanvasRegistry(GameLoop loop) => _loop = loop;

    public static CanvasRegistry ForCurrentLoop()
    {
        var loop = GameLoop.Current;
        if (_current is null || _current._loop != loop)
        {
            _current = new CanvasRegistry(loop);
            EventSystem.ForLoop(loop);
            UiDrawPass.ForLoop(loop);
        }
        return _current;
    }

    /// <summary>The registry of the current loop if any canvas was ever enabled in it.</summary>
    public static CanvasRegistry? Existing => _current is not null && _current._loop == GameLoop.Current ? _current : null;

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
