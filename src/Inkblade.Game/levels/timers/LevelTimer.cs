using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using R3;

namespace Inkblade.Game.Levels;

/// <summary>
/// An observable level countdown: <see cref="Timer"/> runs down while played and goes below zero on time-out,
/// which stops the countdown. The owner calls <see cref="Release"/> when done with it.
/// </summary>
public sealed class LevelTimer
{
    public enum State
    {
        Idle = 0,
        Played = 1,
        Paused = 2,
    }

    private readonly GameLoop _loop = GameLoop.Current;
    private readonly float _levelTime;
    private readonly ClockKind _clock;
    private readonly Action<Unit> _step;
    private readonly ReadOnlyReactiveProperty<float> _relativeTime;
    private readonly ReadOnlyReactiveProperty<bool> _isTimeOut;
    private IDisposable? _updateDisposable;
    private IDisposable? _isTimeOutDisposable;

    /// <param name="levelTime">Seconds the level allows.</param>
    /// <param name="clock">Scaled by default, so slow motion stretches the limit with the world.</param>
    public LevelTimer(float levelTime, ClockKind clock = ClockKind.Scaled)
    {
        _levelTime = levelTime;
        _clock = clock;
        CurrentState = new ObservableValue<State>(State.Idle);
        MaxTime = new ObservableValue<float>(levelTime);
        Timer = new ObservableValue<float>(levelTime);
        // Relative to the time given at creation, not to a later MaxTime.
        _relativeTime = Timer.Select(this, static (t, self) => t / self._levelTime).ToReadOnlyReactiveProperty();
        _isTimeOut = Timer.Select(static t => t < 0f).ToReadOnlyReactiveProperty();
        _isTimeOutDisposable = _isTimeOut.Subscribe(this, static (timedOut, self) =>
        {
            if (timedOut) self.DisposeStep();
        });
        _step = _ => CustomStep();
    }

    public ObservableValue<State> CurrentState { get; }
    public ObservableValue<float> MaxTime { get; }

    /// <summary>Remaining seconds.</summary>
    public ObservableValue<float> Timer { get; }

    /// <summary>Remaining fraction of the level time given at creation.</summary>
    public ReadOnlyReactiveProperty<float> RelativeTime => _relativeTime;

    /// <summary>True while <see cref="Timer"/> is below zero.</summary>
    public ReadOnlyReactiveProperty<bool> IsTimeOut => _isTimeOut;

    public bool IsRunning => _updateDisposable is not null;

    public void Start()
    {
        CurrentState.Value = State.Played;
        DisposeStep();
        _updateDisposable = GameObservable.EveryUpdate().Subscribe(_step);
    }

    public void Stop()
    {
        CurrentState.Value = State.Idle;
        DisposeStep();
    }

    public void Pause()
    {
        CurrentState.Value = State.Paused;
        DisposeStep();
    }

    public void Reset() => Timer.Value = MaxTime.Value;

    public void AddTime(float additionalTime) => Timer.Value += additionalTime;

    public void SetMaxTime(float newMaxTime) => MaxTime.Value = newMaxTime;

    public void Release()
    {
        DisposeStep();
        _isTimeOutDisposable?.Dispose();
        _isTimeOutDisposable = null;
    }

    /// <summary>Hook for owners that drive extra work with the timer; the countdown itself needs nothing here.</summary>
    public void CustomUpdate() { }

    private void CustomStep()
    {
        var time = _loop.Time;
        Timer.Value -= _clock == ClockKind.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
    }

    private void DisposeStep()
    {
        var s = _updateDisposable;
        _updateDisposable = null;
        s?.Dispose();
    }
}
