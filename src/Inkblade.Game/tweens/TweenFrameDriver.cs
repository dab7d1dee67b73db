using Inkblade.Engine.Reactive;
using R3;

namespace MTweens;

/// <summary>
/// Holds the one per-frame subscription of a tween. It is tied to the component once, so replaying a tween
/// does not pile up owned subscriptions, and it refuses to start again after its owner was destroyed.
/// </summary>
internal sealed class TweenFrameDriver : IDisposable
{
    private IDisposable? _current;
    private bool _disposed;

    public bool IsRunning => _current is not null;

    /// <summary>Replaces any running callback with <paramref name="onFrame"/>, called once per frame from the next frame on.</summary>
    public void Start(Action<Unit> onFrame)
    {
        Cancel();
        if (_disposed) return;
        _current = GameObservable.EveryUpdate().Subscribe(onFrame);
    }

    public void Cancel()
    {
        var c = _current;
        _current = null;
        c?.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        Cancel();
    }
}
