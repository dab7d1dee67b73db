using Inkblade.Engine.Reactive;
using R3;

namespace MTweens;

/// <summary>
/// Holds the one per-frame subscription of a tween. It is made when the tween wakes and kept while
/// the component lives, so playing again allocates nothing (a replay only changes which step runs); it is tied
/// to the component once, and refuses to start again after its owner was destroyed.
/// </summary>
internal sealed class TweenFrameDriver : IDisposable
{
    private IDisposable? _subscription;
    private Action<Unit>? _onFrame;
    private long _startedFrame;
    private bool _disposed;

    public bool IsRunning => _onFrame is not null;

    /// <summary>Replaces any running callback with <paramref name="onFrame"/>, called once per frame from the next frame on.</summary>
    public void Start(Action<Unit> onFrame)
    {
        if (_disposed) return;
        _onFrame = onFrame;
        _startedFrame = Inkblade.Engine.Core.GameLoop.Current.Time.FrameCount;
        Prepare();
    }

    /// <summary>Subscribes ahead of the first play; nothing runs until <see cref="Start"/>.</summary>
    public void Prepare()
    {
        if (!_disposed) _subscription ??= GameObservable.EveryUpdate().Subscribe(this, static (u, d) => d.Step(u));
    }

    public void Cancel() => _onFrame = null;

    private void Step(Unit u)
    {
        // A callback set this frame waits for the next, as a fresh subscription would.
        if (_onFrame is not { } step || Inkblade.Engine.Core.GameLoop.Current.Time.FrameCount == _startedFrame) return;
        step(u);
    }

    public void Dispose()
    {
        _disposed = true;
        _onFrame = null;
        _subscription?.Dispose();
        _subscription = null;
    }
}
