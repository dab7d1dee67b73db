namespace Inkblade.Engine.Core;

/// <summary>
/// The clocks of one game loop. Scaled time is stretched by <see cref="TimeScale"/>; unscaled time is real time
/// (capped per frame by <see cref="MaximumDeltaTime"/>). Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>This frame's scaled delta, even inside a fixed step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>This frame's real seconds, capped; 0 while the loop is paused.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// This frame's real seconds, capped like <see cref="UnscaledDeltaTime"/> but counted while the loop is paused
    /// too: what an overlay that runs while paused animates by.
    /// </summary>
    public float RealDeltaTime { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be > 0");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Upper bound on one frame's real delta, so a stall does not run hundreds of steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the loop started.</summary>
    public double TimeAsDouble { get; internal set; }
    public float Time => (float)TimeAsDouble;

    /// <summary>Unscaled seconds since the loop started.</summary>
    public double UnscaledTimeAsDouble { get; internal set; }
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTimeAsDouble { get; internal set; }
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary>Real seconds since start, uncapped.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }
}
