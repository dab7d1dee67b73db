namespace Inkblade.Engine.Reactive;

/// <summary>An ordered list of one-argument callbacks, invoked in order.</summary>
public sealed class DesignerEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Adds a listener that is taken off again when <paramref name="owner"/> (or its node) is destroyed.</summary>
    public void AddListener(Action<T> listener, Core.Component owner)
    {
        _listeners.Add(listener);
        new Subscription(() => _listeners.Remove(listener)).AddTo(owner);
    }
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T arg) => _listeners.ForEach(arg, static (a, x) => a(x));
}
