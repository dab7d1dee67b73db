using R3;

namespace Inkblade.Engine.Reactive;

/// <summary>
/// A value holder that notifies subscribers synchronously, in subscription order, when the value changes.
/// Subscribing delivers the current value at once; setting an equal value notifies nobody.
/// Subclasses may override <see cref="StoreValue"/> (persisted values write through there).
/// </summary>
public class ObservableValue<T> : Observable<T>
{
    private readonly List<Observer<T>?> _observers = new();
    private readonly EqualityComparer<T> _comparer;
    private int _notifyDepth;
    private bool _hasHoles;
    private T _value;

    public ObservableValue(T initial, EqualityComparer<T>? comparer = null)
    {
        _value = initial;
        _comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get => _value;
        set
        {
            if (_comparer.Equals(_value, value)) return;
            StoreValue(value);
            Notify();
        }
    }

    /// <summary>Stores the value and notifies even when it equals the current one.</summary>
    public void SetValueAndForceNotify(T value)
    {
        StoreValue(value);
        Notify();
    }

    /// <summary>Notifies the current value again without changing it.</summary>
    public void ForceNotify() => SetValueAndForceNotify(_value);

    /// <summary>The step that keeps the value; override to also persist it.</summary>
    protected virtual void StoreValue(T value) => _value = value;

    /// <summary>Sets the backing value without notifying; for subclasses restoring a stored value.</summary>
    protected void SetValueSilently(T value) => _value = value;

    public int ObserverCount
    {
        get
        {
            int n = 0;
            foreach (var o in _observers) if (o is not null) n++;
            return n;
        }
    }

    /// <summary>Subscribes a plain callback; it receives the current value at once.</summary>
    public IDisposable Subscribe(Action<T> onNext) => ObservableSubscribeExtensions.Subscribe(this, onNext);

    protected override IDisposable SubscribeCore(Observer<T> observer)
    {
        _observers.Add(observer);
        observer.OnNext(_value);
        return new Subscription(() => RemoveObserver(observer));
    }

    private void RemoveObserver(Observer<T> observer)
    {
        // Found by reference: IndexOf would make the type's equality comparer the first time an observer of this
        // type leaves, in the middle of play.
        int i = _observers.Count - 1;
        while (i >= 0 && !ReferenceEquals(_observers[i], observer)) i--;
        if (i < 0) return;
        if (_notifyDepth > 0)
        {
            _observers[i] = null;
            _hasHoles = true;
        }
        else
        {
            _observers.RemoveAt(i);
        }
    }

    private void Notify()
    {
        var v = _value;
        _notifyDepth++;
        try
        {
            int n = _observers.Count;
            for (int i = 0; i < n; i++) _observers[i]?.OnNext(v);
        }
        finally
        {
            if (--_notifyDepth == 0 && _hasHoles)
            {
                CloseHoles(_observers);
                _hasHoles = false;
            }
        }
    }

    // By hand rather than RemoveAll with a lambda, whose cached delegate would be made in the middle of play the
    // first time an observer of this type leaves while being notified.
    private static void CloseHoles(List<Observer<T>?> observers)
    {
        int w = 0;
        for (int r = 0; r < observers.Count; r++)
            if (observers[r] is { } o) observers[w++] = o;
        observers.RemoveRange(w, observers.Count - w);
    }

    public override string ToString() => $"{_value}";
}
