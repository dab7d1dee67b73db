/*
 * Keeps idle objects in a list used as a queue: Push adds at the end and Pop takes from the front,
 * so the item idle longest goes out first. Reset brings the count within the limits of the
 * settings at once, while Update works towards them by as many items as the clock allows. Update
 * has to be called from outside, because the pool is no component.
 */
using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>A pool of plain objects, made by default construction. Items that are <see cref="IPoolable"/> are told when they move.</summary>
public sealed class Pool<T> : IPool where T : class, new()
{
    private readonly List<T> _objects = new();
    private PoolClock _clock;

    public Pool(PoolSettings? settings = null)
    {
        Settings = settings ?? new PoolSettings();
        Identifier = typeof(T).FullName ?? typeof(T).Name;
        _clock.Start(Settings.Speed);
        if (Settings.prewarm) Reset();
    }

    public string Identifier { get; set; }
    public PoolSettings Settings { get; }
    public int Count => _objects.Count;

    /// <summary>The oldest idle item, or a new one when none is idle and the pool may create; none otherwise.</summary>
    public T? Pop(Node? parent = null)
    {
        T? item;
        if (_objects.Count > 0)
        {
            item = _objects[0];
            _objects.RemoveAt(0);
        }
        else
        {
            if (!Settings.autoCreate) return null;
            Log("Auto create item");
            // A new item goes straight out, so it gets OnAfterPop without an earlier OnBeforePush.
            item = new T();
        }
        (item as IPoolable)?.OnAfterPop();
        if (Settings.Debug) Log("Pop " + item);
        return item;
    }

    public void Push(T? item)
    {
        if (Settings.Debug) Log("Push " + item);
        if (item is null) return;
        (item as IPoolable)?.OnBeforePush();
        // Added whatever the threshold; Reset or Update trims a surplus later.
        _objects.Add(item);
    }

    public void Reset()
    {
        while (_objects.Count < Settings.MinItems) _objects.Add(new T());
        while (_objects.Count > Settings.Threshold) _objects.RemoveAt(0);
        Log("Prewarm/Reset");
    }

    /// <summary>
    /// Only lets go of the idle items: they are not told, and items already handed out are
    /// untouched.
    /// </summary>
    public void Clear()
    {
        Log("Clear");
        _objects.Clear();
    }

    public void Update()
    {
        int steps = _clock.TakeSteps(Settings.Speed);
        if (steps == 0) return;
        if (_objects.Count > Settings.Threshold)
        {
            // The smaller number wins, so trimming stops at the threshold: with 14 idle and a
            // threshold of 10, 6 steps drop 4 items and 3 steps drop 3.
            for (int n = Math.Min(steps, _objects.Count - Settings.Threshold); n > 0; n--)
            {
                _objects.RemoveAt(0);
                Log("Threshold exceeded: Deleting item");
            }
        }
        else if (_objects.Count < Settings.MinItems)
        {
            for (int n = Math.Min(steps, Settings.MinItems - _objects.Count); n > 0; n--)
            {
                _objects.Add(new T());
                Log("Below MinItems: Adding item");
            }
        }
    }

    public void Log(string msg)
    {
        if (Settings.Debug) PoolLog.Write(this, msg);
    }
}
