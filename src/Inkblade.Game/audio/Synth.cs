using System.Runtime.CompilerServices;
namespace Inkblade.Game.Audio;

/// <summary>Oscillators, envelopes and small helpers the sound recipes are written with.</summary>
public static class Synth
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Hz(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);

    public static float Db(float decibels) => MathF.Pow(10f, decibels / 20f);

    /// <summary>Band-limited sawtooth (polyBLEP) at <paramref name="phase"/> 0..1, which it advances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Saw(ref float phase, float frequency)
    {
        float dt = frequency / Rate;
        float t = phase;
        float v = 2f * t - 1f - Blep(t, dt);
        phase = Wrap(t + dt);
        return v;
    }

    /// <summary>Band-limited square as the difference of two saws half a cycle apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Square(ref float phase, float frequency)
    {
        float dt = frequency / Rate;
        float t = phase;
        float u = Wrap(t + 0.5f);
        float v = (2f * t - 1f - Blep(t, dt)) - (2f * u - 1f - Blep(u, dt));
        phase = Wrap(t + dt);
        return v * 0.5f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Sine(ref float phase, float frequency)
    {
        float v = MathF.Sin(TwoPi * phase);
        phase = Wrap(phase + frequency / Rate);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Triangle(ref float phase, float frequency)
    {
        float t = phase;
        phase = Wrap(t + frequency / Rate);
        return 1f - 4f * MathF.Abs(t - 0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static float Wrap(float p) => p >= 1f ? p - MathF.Floor(p) : p;

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float AttackDecay(float t, float attack, float decay)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, decay to sustain, held until <paramref name="gate"/>, then released; times in seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Adsr(float t, float attack, float decay, float sustain, float gate, float release)
    {
        if (t < 0f) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else level = sustain + (1f - sustain) * MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));
        if (t <= gate) return level;
        float atGate = gate < attack ? gate / attack : sustain + (1f - sustain) * MathF.Exp(-(gate - attack) / MathF.Max(decay, 1e-4f));
        float r = (t - gate) / MathF.Max(release, 1e-4f);
        return r >= 1f ? 0f : atGate * (1f - r) * (1f - r);
    }

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant <paramref name="tau"/>.</summary>
    public static float Glide(float t, float from, float to, float tau) => to + (from - to) * MathF.Exp(-t / tau);

    /// <summary>Soft saturation that keeps small signals as they are and rounds off peaks.</summary>
    public static float Saturate(float x, float drive) => MathF.Tanh(x * drive) / MathF.Tanh(drive);
}
