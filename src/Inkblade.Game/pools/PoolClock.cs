using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>
/// The maintenance clock of one pool: counts whole steps of real time. Each pool starts at a random offset
/// within one step, so many pools do not all create or trim in the same frame.
/// </summary>
internal struct PoolClock
{
    private double _lastTime;
    private double _deltaTime;

    public void Start(float speed)
    {
        _lastTime = Now + GameRandom.Range(0f, Math.Max(0f, speed));
        _deltaTime = 0;
    }

    /// <summary>Whole steps elapsed since the last call; each call measures from the previous one.</summary>
    public int TakeSteps(float speed)
    {
        double now = Now;
        _deltaTime += now - _lastTime;
        _lastTime = now;
        if (speed <= 0f)
        {
            _deltaTime = 0;
            return 0;
        }
        int n = (int)(_deltaTime / speed);
        if (n <= 0) return 0;
        _deltaTime -= n * (double)speed;
        return n;
    }

    private static double Now => GameLoop.Current.Time.RealtimeSinceStartup;
}
