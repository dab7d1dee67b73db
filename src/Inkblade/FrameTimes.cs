namespace Inkblade;

/// <summary>Per-frame milliseconds of simulation and drawing, kept for the run report.</summary>
public sealed class FrameTimes
{
    // Single precision is plenty for milliseconds and halves what a long run keeps (three numbers a frame).
    private float[] _sim = new float[16384];
    private float[] _draw = new float[16384];
    private float[] _audio = new float[16384];

    private long _lastAllocated = -1;
    private long _steadyBytes;
    private int _steadyFrames;

    public int Count { get; private set; }

    /// <summary>Frames at the start that load and warm up, left out of the allocation figure.</summary>
    public int WarmUpFrames { get; set; } = 60;

    /// <summary>Mean bytes allocated on the main thread per frame after the warm-up.</summary>
    public double AllocatedBytesPerFrame => _steadyFrames == 0 ? 0 : _steadyBytes / (double)_steadyFrames;

    /// <param name="audioMs">The sound's own main-thread work in the frame (part of <paramref name="simMs"/>).</param>
    public void Add(double simMs, double drawMs, double audioMs = 0)
    {
        if (Count == _sim.Length)
        {
            Array.Resize(ref _sim, Count * 2);
            Array.Resize(ref _draw, Count * 2);
            Array.Resize(ref _audio, Count * 2);
        }
        _sim[Count] = (float)simMs;
        _draw[Count] = (float)drawMs;
        _audio[Count] = (float)audioMs;
        Count++;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_lastAllocated >= 0 && Count > WarmUpFrames)
        {
            _steadyBytes += now - _lastAllocated;
            _steadyFrames++;
        }
        _lastAllocated = now;
    }

    // The first frame compiles shaders and uploads every mesh and texture; it is reported on its own.
    public Summary Sim => Summarise(_sim.AsSpan(Steady, Count - Steady));
    public Summary Draw => Summarise(_draw.AsSpan(Steady, Count - Steady));
    public Summary Audio => Summarise(_audio.AsSpan(Steady, Count - Steady));

    /// <summary>Milliseconds the first frame took to draw (0 without frames).</summary>
    public double FirstDraw => Count == 0 ? 0 : _draw[0];

    private int Steady => Count > 1 ? 1 : 0;

    public readonly record struct Summary(double P50, double P99, double Max);

    /// <summary>Nearest-rank percentiles; all zero without frames.</summary>
    public static Summary Summarise(ReadOnlySpan<float> values)
    {
        var wide = new double[values.Length];
        for (int i = 0; i < values.Length; i++) wide[i] = values[i];
        return Summarise(wide);
    }

    public static Summary Summarise(ReadOnlySpan<double> values)
    {
        int count = values.Length;
        if (count == 0) return default;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1)];
        return new Summary(Rank(0.50), Rank(0.99), sorted[^1]);
    }
}
