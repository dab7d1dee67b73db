namespace Inkblade.Engine.Reactive;

/// <summary>
/// Ordered listeners that tolerate removal (of any listener, itself included) while they are being invoked.
/// Listeners added during an invocation run from the next one on.
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    // Room for the one listener most events get, often only in the middle of play (a tween's end awaited once).
    private readonly List<TDelegate?> _items = new(1);
    private int _depth;
    private bool _holes;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var d in _items) if (d is not null) n++;
            return n;
        }
    }

    public void Add(TDelegate listener) => _items.Add(listener);

    public void Remove(TDelegate listener)
    {
        // Last matching registration goes, as with multicast delegates.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i] is { } d && d.Equals(listener))
            {
                if (_depth > 0) { _items[i] = null; _holes = true; }
                else _items.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear()
    {
        if (_depth > 0)
        {
            for (int i = 0; i < _items.Count; i++) _items[i] = null;
            _holes = true;
        }
        else _items.Clear();
    }

    // By hand rather than RemoveAll with a lambda, whose cached delegate would be made in the middle of play the
    // first time a listener of this type leaves while being called.
    private void CloseHoles()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
            if (_items[r] is { } d) _items[w++] = d;
        _items.RemoveRange(w, _items.Count - w);
    }

    /// <summary>Calls <paramref name="invoke"/> for each listener present when the invocation started.</summary>
    public void ForEach<TState>(TState state, Action<TDelegate, TState> invoke)
    {
        _depth++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var d = _items[i];
                if (d is not null) invoke(d, state);
            }
        }
        finally
        {
            if (--_depth == 0 && _holes)
            {
                CloseHoles();
                _holes = false;
            }
        }
    }
}
