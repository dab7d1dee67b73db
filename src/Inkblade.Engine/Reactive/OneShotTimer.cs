using Inkblade.Engine.Core;

namespace Inkblade.Engine.Reactive;

/// <summary>
/// A one-shot wait on one of the loop's clocks, made once and started as often as play needs without allocating:
/// a fresh <c>Timer</c> subscription per wait would make a timer, an observer and a handle each time. Started, it
/// fires exactly as such a timer made at that moment would (same frame, same order among timers due together);
/// starting it while it runs starts the wait afresh; stopping it means it does not fire. Tie it to its component
/// with <c>AddTo</c>.
/// </summary>
public sealed class OneShotTimer : IDisposable, IDisposalState
{
    private static readonly TimerCallback FireCallback = Fire;

    private readonly Action _onFire;
    private readonly ITimer _scaled;
    private readonly ITimer _unscaled;
    private ITimer? _running;

    public OneShotTimer(GameLoop loop, Action onFire)
    {
        _onFire = onFire;
        _scaled = loop.ScaledClock.CreateTimer(FireCallback, this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _unscaled = loop.UnscaledClock.CreateTimer(FireCallback, this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public bool IsRunning => _running is not null;

    public bool IsDisposed { get; private set; }

    public void Start(float seconds, ClockKind clock = ClockKind.Scaled)
    {
        if (IsDisposed) return;
        Stop();
        _running = clock == ClockKind.Unscaled ? _unscaled : _scaled;
        _running.Change(TimeSpan.FromSeconds(Math.Max(0f, seconds)), Timeout.InfiniteTimeSpan);
    }

    public void Stop()
    {
        var running = _running;
        if (running is null) return;
        _running = null;
        running.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        Stop();
        IsDisposed = true;
    }

    private static void Fire(object? state)
    {
        var timer = (OneShotTimer)state!;
        timer._running = null;
        // A failing callback is logged, as a subscription's would be, and the clock goes on firing the rest.
        try
        {
            timer._onFire();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "timer");
        }
    }
}
