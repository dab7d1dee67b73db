namespace Inkblade.Engine.Core;

/// <summary>
/// The services of one loop by type: the physics world, the event system, caches, the store, and whatever
/// state the game keeps per run. Made on first use, disposed with the loop, never shared between loops.
/// </summary>
public sealed class LoopServices
{
    private readonly GameLoop _loop;
    private readonly Dictionary<Type, object> _items = new();
    private readonly List<object> _order = new();

    internal LoopServices(GameLoop loop) => _loop = loop;

    /// <summary>The loop's T, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T Get<T>(Func<GameLoop, T> create) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(_loop);
        // The factory may have registered it itself (a service adding itself as a loop system, say).
        if (_items.TryGetValue(typeof(T), out found)) return (T)found;
        Add(made);
        return made;
    }

    /// <summary>The loop's T with a parameterless constructor, made on first use.</summary>
    public T Get<T>() where T : class, new() => Get(static _ => new T());

    /// <summary>The loop's T if it was made, else none.</summary>
    public T? Find<T>() where T : class => _items.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts (or replaces) the loop's T: hosts hand over what they made, such as start options.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_items.TryGetValue(typeof(T), out var old)) _order.Remove(old);
        Add(service);
    }

    public int Count => _items.Count;

    private void Add<T>(T service) where T : class
    {
        _items[typeof(T)] = service;
        _order.Add(service);
    }

    /// <summary>Disposes what is disposable, last made first, and forgets everything.</summary>
    internal void DisposeAll()
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i] is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, $"{d.GetType().Name} dispose"); }
        }
        _order.Clear();
        _items.Clear();
    }
}
