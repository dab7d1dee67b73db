namespace Inkblade.Engine.Reactive;

/// <summary>An ordered list of callbacks, bound by designers or code, invoked in order.</summary>
public sealed class DesignerEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Adds a listener that is taken off again when <paramref name="owner"/> (or its node) is destroyed.</summary>
    public void AddListener(Action listener, Core.Component owner)
    {
        _listeners.Add(listener);
        new Subscription(() => _listeners.Remove(listener)).AddTo(owner);
    }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke() => _listeners.ForEach(0, static (a, _) => a());
}
