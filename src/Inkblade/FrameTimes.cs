namespace Inkblade;

/// <summary>Per-frame milliseconds of simulation and drawing, kept for the run report.</summary>
public sealed class FrameTimes
{
    private double[] _sim = new double[16384];
    private double[] _draw = new double[16384];

    private long _lastAllocated = -1;
    private long _steadyBytes;
    private int _steadyFrames;

    public int Count { get; private set; }

    /// <summary>Frames at the start that load and warm up, left out of the allocation figure.</summary>
    public int WarmUpFrames { get; set; } = 60;

    /// <summary>Mean bytes allocated on the main thread per frame after the warm-up.</summary>
    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? 0 : _steadyBytes / (double)_steadyFrames;

    public void Add(double simMs, double drawMs)
    {
        if (Count == _sim.Length)
        {
            Array.Resize(ref _sim, Count * 2);
            Array.Resize(ref _draw, Count * 2);
        }
        _sim[Count] = simMs;
        _draw[Count] = drawMs;
        Count++;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_lastAllocated >= 0 && Count > WarmUpFrames)
        {
            _steadyBytes += now - _lastAllocated;
            _steadyFrames++;
        }
        _lastAllocated = now;
    }

    public Summary Sim => Summarise(_sim, Count);
    public Summary Draw => Summarise(_draw, Count);

    public readonly record struct Summary(double P50, double P99, double Max);

    /// <summary>Nearest-rank percentiles; all zero without frames.</summary>
    public static Summary Summarise(double[] values, int count)
    {
        if (count == 0) return default;
        var sorted = new double[count];
        Array.Copy(values, sorted, count);
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1)];
        return new Summary(Rank(0.50), Rank(0.99), sorted[^1]);
    }
}
