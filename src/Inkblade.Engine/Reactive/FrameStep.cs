using Inkblade.Engine.Core;
using R3;

namespace Inkblade.Engine.Reactive;

/// <summary>
/// A callback on one phase of the loop, made once and started, stopped and started again as often as play needs,
/// without allocating: a fresh <c>EveryUpdate</c> or <c>NextFrame</c> subscription per use would make a work item,
/// an observer and a handle each time. Started, it runs exactly as such a subscription made at that moment would:
/// from the phase's next run (later in the same frame if the phase has not run yet), after the items already
/// queued; stopped, it is out at once. Tie it to its component with <c>AddTo</c>.
/// </summary>
public sealed class FrameStep : IFrameRunnerWorkItem, IDisposable, IDisposalState
{
    private readonly PhaseFrameProvider _phase;
    private readonly Action _step;
    private bool _queued;
    private bool _once;
    private long _startFrame;

    public FrameStep(PhaseFrameProvider phase, Action step)
    {
        _phase = phase;
        _step = step;
    }

    /// <summary>Queued on its phase: stepping every frame, or waiting for its one call.</summary>
    public bool IsRunning => _queued;

    public bool IsDisposed { get; private set; }

    /// <summary>Calls back on every run of the phase from the next one on, until stopped.</summary>
    public void Start() => Queue(once: false);

    /// <summary>Calls back once, on the phase's first run in a later frame than this one.</summary>
    public void StartNextFrame() => Queue(once: true);

    public void Stop()
    {
        if (!_queued) return;
        _queued = false;
        _phase.Unregister(this);
    }

    public void Dispose()
    {
        Stop();
        IsDisposed = true;
    }

    private void Queue(bool once)
    {
        if (IsDisposed) return;
        Stop();
        _once = once;
        _startFrame = _phase.GetFrameCount();
        _queued = true;
        _phase.Register(this);
    }

    bool IFrameRunnerWorkItem.MoveNext(long frameCount)
    {
        if (!_queued) return false;
        if (_once)
        {
            if (frameCount == _startFrame) return true;
            _queued = false;
            Invoke();
            // Started again from its own call it is queued anew, last; this place in the queue is done with.
            return false;
        }
        Invoke();
        return true;
    }

    // A failing step is logged and keeps its place, as a subscription's would.
    private void Invoke()
    {
        try
        {
            _step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "frame step");
        }
    }
}
