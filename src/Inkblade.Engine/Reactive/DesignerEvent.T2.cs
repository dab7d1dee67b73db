namespace Inkblade.Engine.Reactive;

/// <summary>An ordered list of two-argument callbacks, invoked in order.</summary>
public sealed class DesignerEvent<T1, T2>
{
    private readonly ListenerList<Action<T1, T2>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);

    /// <summary>Adds a listener that is taken off again when <paramref name="owner"/> (or its node) is destroyed.</summary>
    public void AddListener(Action<T1, T2> listener, Core.Component owner)
    {
        _listeners.Add(listener);
        new Subscription(() => _listeners.Remove(listener)).AddTo(owner);
    }
    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T1 a1, T2 a2) => _listeners.ForEach((a1, a2), static (a, x) => a(x.a1, x.a2));
}
