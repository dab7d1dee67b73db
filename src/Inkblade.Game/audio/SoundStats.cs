using System.Runtime.CompilerServices;
namespace Inkblade.Game.Audio;

/// <summary>
/// What a listen-check looks at in a rendered sound: length, peak, RMS over the whole and over its loudest
/// 50 ms, DC offset, clipped samples, and how far from zero it starts and ends (a jump there is a click).
/// </summary>
public readonly record struct SoundStats(float Seconds, float Peak, float Rms, float LoudestRms, float Dc, int Clipped, float StartJump, float EndJump)
{
    public float PeakDb => 20f * MathF.Log10(MathF.Max(Peak, 1e-9f));
    public float LoudestRmsDb => 20f * MathF.Log10(MathF.Max(LoudestRms, 1e-9f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SoundStats Measure(ReadOnlySpan<float> samples, int channels = 1)
    {
        int frames = samples.Length / channels;
        if (frames == 0) return default;
        double sum = 0, squares = 0;
        float peak = 0f;
        int clipped = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            sum += s;
            squares += s * s;
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
            if (a >= 1f) clipped++;
        }
        float rms = (float)Math.Sqrt(squares / samples.Length);
        float dc = (float)(sum / samples.Length);
        float loudest = LoudestWindowRms(samples, channels, Math.Min(frames, Synth.Frames(0.05f)));
        float start = 0f, end = 0f;
        for (int c = 0; c < channels; c++)
        {
            start = MathF.Max(start, MathF.Abs(samples[c]));
            end = MathF.Max(end, MathF.Abs(samples[samples.Length - channels + c]));
        }
        return new SoundStats(frames / (float)Synth.Rate, peak, rms, loudest, dc, clipped, start, end);
    }

    /// <summary>The RMS of the loudest window of <paramref name="window"/> frames, stepped by a fifth of a window.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float LoudestWindowRms(ReadOnlySpan<float> samples, int channels, int window)
    {
        int frames = samples.Length / channels;
        if (frames == 0 || window <= 0) return 0f;
        int hop = Math.Max(1, window / 5);
        // Energy per hop, then a running sum of five hops (plus the remainder) slides along.
        int hops = frames / hop;
        var energy = new double[hops + 1];
        for (int h = 0; h < hops; h++)
        {
            double sum = 0;
            for (int i = h * hop * channels; i < (h + 1) * hop * channels; i++) sum += samples[i] * samples[i];
            energy[h] = sum;
        }
        double best = 0;
        for (int start = 0; start + window <= frames; start += hop)
        {
            int first = start / hop;
            int whole = window / hop;
            double squares = 0;
            for (int k = 0; k < whole && first + k < hops; k++) squares += energy[first + k];
            for (int i = (start + whole * hop) * channels; i < (start + window) * channels; i++) squares += samples[i] * samples[i];
            best = Math.Max(best, squares / (window * channels));
        }
        return (float)Math.Sqrt(best);
    }
}
