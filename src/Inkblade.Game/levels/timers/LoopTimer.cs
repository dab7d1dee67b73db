using System.Globalization;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Levels;

/// <summary>A period counter its owner advances; raises <see cref="OnFinished"/> once per completed period until stopped.</summary>
public class LoopTimer
{
    public event Action<LoopTimer>? OnFinished;

    protected float maxTime;
    protected float currentTimer;
    protected bool isStarted;
    protected bool isPaused;
    protected bool isFinished = true;
    protected bool isLoop;
    protected int loopCount;

    /// <summary>No check on <paramref name="maxTime"/>; <see cref="Create"/> refuses a negative period.</summary>
    public LoopTimer(float maxTime, bool isLoop)
    {
        this.maxTime = maxTime;
        this.isLoop = isLoop;
    }

    public static LoopTimer? Create(float maxTime, bool isLoop)
    {
        if (maxTime < 0)
        {
            Log.Error("Create Timer ERROR : maxTime < 0!!!");
            return null;
        }
        return new LoopTimer(maxTime, isLoop);
    }

    /// <summary>Progress through the whole run, in [0, 1].</summary>
    public float CurrentT => maxTime <= 0 ? 0f : Math.Clamp(currentTimer / maxTime, 0f, 1f);

    /// <summary>Progress through the current period, in [0, 1].</summary>
    public float LoopCurrentT
    {
        get
        {
            if (maxTime <= 0) return 0f;
            float r = currentTimer % maxTime;
            if (r < 0) r += maxTime;
            return Math.Clamp(r / maxTime, 0f, 1f);
        }
    }

    public float MaxTime
    {
        get => maxTime;
        set
        {
            if (value >= 0) maxTime = value;
        }
    }

    /// <summary>Kept for callers; the timer counts periods until stopped either way.</summary>
    public bool IsLoop
    {
        get => isLoop;
        set => isLoop = value;
    }

    public float CurrentTime => currentTimer;
    public bool IsStarted => isStarted;
    public bool IsPaused => isPaused;
    public bool IsFinished => isFinished;
    public int LoopCount => loopCount;

    public virtual void Start()
    {
        if (isStarted) return;
        isFinished = false;
        isStarted = true;
        isPaused = false;
        currentTimer = 0;
    }

    public virtual void Pause()
    {
        if (isStarted && !isFinished) isPaused = true;
    }

    public virtual void Resume()
    {
        if (isStarted && !isFinished) isPaused = false;
    }

    public virtual void Stop()
    {
        if (!isStarted || isFinished) return;
        isStarted = false;
        isPaused = false;
        isFinished = true;
        currentTimer = 0;
    }

    public virtual void LoopUpdate(float deltaTime)
    {
        if (!isStarted || isPaused || isFinished) return;
        currentTimer += deltaTime;
        // A zero period has no end to count.
        if (maxTime <= 0 || currentTimer <= maxTime * (loopCount + 1)) return;
        // Only whole periods count: a timer 2.6 periods in has finished two of them.
        int completed = (int)MathF.Floor(currentTimer / maxTime);
        int old = loopCount;
        loopCount = Math.Max(old, completed);
        for (int i = old; i < loopCount; i++) OnFinished?.Invoke(this);
    }

    /// <summary>"hh:mm:ss", each part clamped to [0, 60].</summary>
    public static string GetTimeHHMMSS(float sec)
    {
        int hours = Part(MathF.Floor(sec / 3600f));
        int minutes = Part(MathF.Floor(sec / 60f % 60f));
        int seconds = Part(MathF.Floor(sec % 60f));
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}",
            hours.ToString("00", CultureInfo.InvariantCulture),
            minutes.ToString("00", CultureInfo.InvariantCulture),
            seconds.ToString("00", CultureInfo.InvariantCulture));
    }

    private static int Part(float v) => (int)Math.Clamp(v, 0f, 60f);
}
