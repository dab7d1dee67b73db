using System.Runtime.CompilerServices;
namespace Inkblade.Game.Audio;

/// <summary>
/// The last steps every generated sound goes through: DC and rumble removed, edges faded so nothing clicks,
/// loudness brought to the sound's target, and peaks kept under full scale.
/// </summary>
public static class Mastering
{
    /// <summary>Peak ceiling: -1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Finishes a one-shot sound (mono) in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Finish(float[] mono, float loudnessDb)
    {
        HighPass(mono, 1, 25f);
        Normalise(mono, 1, loudnessDb);
        FadeEdges(mono, 1, 0.0008f, 0.006f);
        return mono;
    }

    /// <summary>
    /// Finishes a seamless loop in place: no edge fades, as its end runs into its start, and its DC taken off as
    /// the mean, which leaves the seam as it is (its parts carry no rumble of their own).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FinishLoop(float[] samples, int channels, float loudnessDb)
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < samples.Length; i += channels) sum += samples[i];
            float mean = (float)(sum / (samples.Length / channels));
            for (int i = c; i < samples.Length; i += channels) samples[i] -= mean;
        }
        Normalise(samples, channels, loudnessDb);
        return samples;
    }

    /// <summary>Second-order high-pass, removing DC and what is too low to hear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] samples, int channels, float cutoff)
    {
        for (int c = 0; c < channels; c++)
        {
            var filter = new Svf(cutoff, 0.707f);
            for (int i = c; i < samples.Length; i += channels)
            {
                filter.Process(samples[i]);
                samples[i] = filter.High;
            }
        }
    }

    /// <summary>
    /// Scales so the loudest 50 ms sits at <paramref name="loudnessDb"/> (dBFS RMS), then rounds off what would
    /// rise above the ceiling.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalise(float[] samples, int channels, float loudnessDb)
    {
        int window = Math.Min(samples.Length / channels, Synth.Frames(0.05f));
        float loudest = SoundStats.LoudestWindowRms(samples, channels, window);
        if (loudest <= 1e-9f) return;
        float gain = Synth.Db(loudnessDb) / loudest;
        const float knee = Ceiling * 0.7f;
        float peak = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i] * gain;
            float a = MathF.Abs(s);
            if (a > knee) s = MathF.CopySign(knee + (Ceiling - knee) * MathF.Tanh((a - knee) / (Ceiling - knee)), s);
            samples[i] = s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak > Ceiling)
            for (int i = 0; i < samples.Length; i++) samples[i] *= Ceiling / peak;
    }

    /// <summary>Raised-cosine fades over the first and last few milliseconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(float[] samples, int channels, float inSeconds, float outSeconds)
    {
        int frames = samples.Length / channels;
        int fadeIn = Math.Min(frames / 2, Math.Max(1, Synth.Frames(inSeconds)));
        int fadeOut = Math.Min(frames / 2, Math.Max(1, Synth.Frames(outSeconds)));
        for (int f = 0; f < fadeIn; f++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / fadeIn);
            for (int c = 0; c < channels; c++) samples[f * channels + c] *= g;
        }
        for (int f = 0; f < fadeOut; f++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / fadeOut);
            int at = (frames - 1 - f) * channels;
            for (int c = 0; c < channels; c++) samples[at + c] *= g;
        }
    }
}
