namespace Inkblade.Engine.Core;

/// <summary>
/// A <see cref="TimeProvider"/> that only moves when the game loop advances it. Timers fire from
/// <see cref="FireDue"/>, called once per frame in the update phase, on the main thread.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    // Room for the timers a busy frame has due at once, so the first such frame allocates nothing.
    private readonly List<LoopTimer> _timers = new(64);
    private readonly List<(LoopTimer Timer, long Sequence)> _due = new(64);
    // Made with the clock: the lambda's cached delegate would otherwise be made the first time two timers are
    // due together, in the middle of play.
    private readonly Comparison<(LoopTimer Timer, long Sequence)> _dueOrder = static (a, b) =>
        a.Timer.DueTicks != b.Timer.DueTicks ? a.Timer.DueTicks.CompareTo(b.Timer.DueTicks) : a.Sequence.CompareTo(b.Sequence);
    private long _nowTicks;
    private long _sequence;

    public LoopTimeProvider(string name) => Name = name;

    public string Name { get; }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => _nowTicks;

    public override DateTimeOffset GetUtcNow() => Epoch.AddTicks(_nowTicks);

    public double NowSeconds => _nowTicks / (double)TimeSpan.TicksPerSecond;

    public int ActiveTimerCount => _timers.Count;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new LoopTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>
    /// The timestamp a timer made now for <paramref name="seconds"/> would be due at: for a component that steps
    /// a wait in its own frame subscription instead of making a timer, with <see cref="IsDueThisFrame"/>.
    /// </summary>
    public long DueAfter(float seconds) => _nowTicks + TimeSpan.FromSeconds(Math.Max(0f, seconds)).Ticks;

    /// <summary>
    /// Whether a timer due at <paramref name="dueTicks"/> fires this frame, asked from the update phase (before
    /// the clock takes this frame's <paramref name="frameSeconds"/>): the same frame its timer would.
    /// </summary>
    public bool IsDueThisFrame(long dueTicks, float frameSeconds) =>
        _nowTicks + (frameSeconds > 0 ? (long)Math.Round((double)frameSeconds * TimeSpan.TicksPerSecond) : 0) >= dueTicks;

    /// <summary>Moves the clock forward; timers stay unfired until <see cref="FireDue"/>.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) _nowTicks += (long)Math.Round(seconds * TimeSpan.TicksPerSecond);
    }

    /// <summary>Fires every timer whose due time has come, earliest first, creation order on ties.</summary>
    public void FireDue()
    {
        while (true)
        {
            _due.Clear();
            foreach (var t in _timers)
                if (t.DueTicks <= _nowTicks) _due.Add((t, t.Sequence));
            if (_due.Count == 0) return;
            _due.Sort(_dueOrder);
            foreach (var (t, sequence) in _due)
            {
                // A timer started again since it was found is a new wait: it goes in its own turn, as a new timer would.
                if (!t.Armed || t.Sequence != sequence || t.DueTicks > _nowTicks) continue;
                t.Fire();
            }
        }
    }

    public void Clear()
    {
        foreach (var t in _timers.ToArray()) t.Disarm();
        _timers.Clear();
    }

    private void Arm(LoopTimer t)
    {
        t.Sequence = ++_sequence;
        if (!_timers.Contains(t)) _timers.Add(t);
    }

    private void Disarm(LoopTimer t) => _timers.Remove(t);

    private sealed class LoopTimer : ITimer
    {
        private readonly LoopTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;
        private long _periodTicks;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public long DueTicks;
        public long Sequence;
        public bool Armed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                Disarm();
                return true;
            }
            DueTicks = _owner._nowTicks + Math.Max(0, dueTime.Ticks);
            _periodTicks = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.Ticks;
            Armed = true;
            _owner.Arm(this);
            return true;
        }

        public void Fire()
        {
            if (_periodTicks > 0) DueTicks += _periodTicks;
            else Disarm();
            _callback(_state);
        }

        public void Disarm()
        {
            Armed = false;
            _owner.Disarm(this);
        }

        public void Dispose() => Disarm();

        public ValueTask DisposeAsync()
        {
            Disarm();
            return ValueTask.CompletedTask;
        }
    }
}
