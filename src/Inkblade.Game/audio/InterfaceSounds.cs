using System.Runtime.CompilerServices;
using static Inkblade.Game.Audio.Synth;

namespace Inkblade.Game.Audio;

/// <summary>Buttons, chimes and the end-of-level stings.</summary>
public static class InterfaceSounds
{
    /// <summary>A button: a 1.5 kHz blip with a faster 3.1 kHz partial and a tick of high noise, 80 ms.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Click()
    {
        var output = new float[Frames(0.08f)];
        var noise = new Noise(71);
        var tick = new Svf(4000f, 0.7f);
        float a = 0f, b = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            tick.Process(noise.Next());
            output[i] = Sine(ref a, 1500f) * MathF.Exp(-t / 0.012f)
                + Sine(ref b, 3100f) * MathF.Exp(-t / 0.006f) * 0.4f
                + tick.High * MathF.Exp(-t / 0.002f) * 0.3f;
        }
        return Mastering.Finish(output, -20f);
    }

    /// <summary>
    /// A star: a frequency-modulated bell on C6 (modulator at 3.5 times the carrier, index falling as it rings)
    /// with a brighter octave partial, in a small room. The game plays it a third and a fifth up for later stars.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Star()
    {
        var output = new float[Frames(1.3f)];
        float carrier = Hz(84f);
        Bell(output, 0, carrier, 3.5f, 3f, 0.45f, 1f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            output[i] += Sine(ref phase, carrier * 2f) * AttackDecay(t, 0.002f, 0.2f) * 0.25f;
        }
        Reverb.AddTo(output, 0.2f, 0.5f, 0.3f);
        return Mastering.Finish(output, -18f);
    }

    /// <summary>A gem: two quick glassy bells (harmonic modulation) on E6 and B6 with a sparkle of high noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gem()
    {
        var output = new float[Frames(0.8f)];
        Bell(output, 0, Hz(88f), 2f, 2f, 0.25f, 0.9f);
        Bell(output, Frames(0.07f), Hz(95f), 2f, 2f, 0.28f, 1f);
        var noise = new Noise(73);
        var sparkle = new Svf(6000f, 0.7f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            sparkle.Process(noise.Next());
            output[i] += sparkle.High * AttackDecay(t, 0.001f, 0.04f) * 0.15f;
        }
        Reverb.AddTo(output, 0.15f, 0.4f, 0.3f);
        return Mastering.Finish(output, -18f);
    }

    // Two-operator FM: the modulator's depth falls from index + 0.3 to 0.3 so the strike is bright and the ring pure.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(float[] output, int start, float frequency, float ratio, float index, float decay, float level)
    {
        float mod = 0f, car = 0f;
        for (int i = start; i < output.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            float depth = index * MathF.Exp(-t / 0.15f) + 0.3f;
            float m = Sine(ref mod, frequency * ratio) * depth;
            car += frequency / Rate;
            car -= MathF.Floor(car);
            output[i] += MathF.Sin(TwoPi * car + m) * AttackDecay(t, 0.002f, decay) * level;
        }
    }

    /// <summary>
    /// A lost level: a sad trombone of three falling notes (G3, F#3, F3) and a long E3 with vibrato, played on
    /// a square and a saw through a "wah" filter that opens at each note.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FailSting()
    {
        var output = new float[Frames(1.5f)];
        ReadOnlySpan<float> notes = [55f, 54f, 53f, 52f];
        ReadOnlySpan<float> starts = [0f, 0.24f, 0.48f, 0.72f];
        ReadOnlySpan<float> lengths = [0.2f, 0.2f, 0.2f, 0.6f];
        for (int n = 0; n < notes.Length; n++)
        {
            var filter = new Svf(400f, 2.2f);
            float a = 0f, b = 0.25f, vibrato = 0f;
            float f0 = Hz(notes[n]);
            int from = Frames(starts[n]);
            int to = Math.Min(output.Length, from + Frames(lengths[n] + 0.15f));
            for (int i = from; i < to; i++)
            {
                float t = (i - from) / (float)Rate;
                float wobble = n == notes.Length - 1 ? 1f + 0.012f * Sine(ref vibrato, 5.5f) * MathF.Min(1f, t / 0.2f) : 1f;
                float f = f0 * wobble;
                if (((i - from) & 15) == 0) filter.Set(400f + 1000f * MathF.Exp(-t / 0.08f) + 300f * MathF.Min(1f, t / 0.1f), 2.2f);
                filter.Process(Square(ref a, f) * 0.6f + Saw(ref b, f * 1.004f) * 0.4f);
                output[i] += filter.Low * Adsr(t, 0.015f, 0.2f, 0.8f, lengths[n], 0.12f);
            }
        }
        Reverb.AddTo(output, 0.2f, 0.5f, 0.5f);
        return Mastering.Finish(output, -15f);
    }

    /// <summary>
    /// A won level: a brass fanfare (three detuned saws per note through a low-pass with a bright attack) rising
    /// G4, C5, E5 to a held C major chord over a low C, with a cymbal shimmer under the last chord, in a room.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WinFanfare()
    {
        var output = new float[Frames(2.0f)];
        Brass(output, 67f, 0f, 0.11f, 0.8f);
        Brass(output, 72f, 0.13f, 0.11f, 0.8f);
        Brass(output, 76f, 0.26f, 0.11f, 0.85f);
        Brass(output, 79f, 0.39f, 0.95f, 1f);
        Brass(output, 76f, 0.39f, 0.95f, 0.6f);
        Brass(output, 72f, 0.39f, 0.95f, 0.6f);
        Brass(output, 48f, 0.39f, 0.95f, 0.7f);
        var noise = new Noise(79);
        var shimmer = new Svf(6500f, 0.7f);
        int from = Frames(0.39f);
        for (int i = from; i < output.Length; i++)
        {
            shimmer.Process(noise.Next());
            output[i] += shimmer.High * AttackDecay((i - from) / (float)Rate, 0.003f, 0.5f) * 0.035f;
        }
        Reverb.AddTo(output, 0.3f, 0.6f, 0.5f);
        return Mastering.Finish(output, -14f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Brass(float[] output, float note, float start, float length, float level)
    {
        float f = Hz(note);
        var filter = new Svf(600f, 0.9f);
        float a = 0f, b = 0.33f, c = 0.66f;
        int from = Frames(start);
        int to = Math.Min(output.Length, from + Frames(length + 0.2f));
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)Rate;
            if (((i - from) & 15) == 0) filter.Set(1800f + 1700f * AttackDecay(t, 0.04f, 0.15f) - 1200f * MathF.Exp(-t / 0.01f), 0.9f);
            float saws = Saw(ref a, f * 0.9954f) + Saw(ref b, f) + Saw(ref c, f * 1.0046f);
            filter.Process(saws * 0.33f);
            output[i] += filter.Low * Adsr(t, 0.015f, 0.1f, 0.8f, length, 0.12f) * level;
        }
    }
}
