using System.Runtime.CompilerServices;
using static Inkblade.Game.Audio.Synth;

namespace Inkblade.Game.Audio;

/// <summary>The voices the music loops are played on; each renders one mono note.</summary>
public static class Instruments
{
    /// <summary>A kick: a sine falling from 150 to 45 Hz with a click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Kick(float decay = 0.25f)
    {
        var output = new float[Frames(decay * 2.5f)];
        float phase = 0f;
        var noise = new Noise(101);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            output[i] = Sine(ref phase, Glide(t, 150f, 45f, 0.03f)) * AttackDecay(t, 0.001f, decay)
                + noise.Next() * AttackDecay(t, 0.0003f, 0.002f) * 0.3f;
        }
        Mastering.FadeEdges(output, 1, 0.0003f, 0.01f);
        return output;
    }

    /// <summary>A clap: three bursts of band-passed noise 10 ms apart and a short tail.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Clap(uint seed)
    {
        var output = new float[Frames(0.3f)];
        var noise = new Noise(seed);
        var band = new Svf(1200f, 1.1f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float env = 0f;
            for (int k = 0; k < 3; k++) env += AttackDecay(t - 0.01f * k, 0.0005f, 0.006f);
            env += AttackDecay(t - 0.03f, 0.002f, 0.08f) * 0.6f;
            band.Process(noise.Next());
            output[i] = band.Band * env;
        }
        Mastering.FadeEdges(output, 1, 0.0003f, 0.01f);
        return output;
    }

    /// <summary>A hi-hat or shaker: high-passed noise with a short decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Hat(uint seed, float decay, float cutoff)
    {
        var output = new float[Frames(decay * 6f)];
        var noise = new Noise(seed);
        var high = new Svf(cutoff, 0.8f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            high.Process(noise.Next());
            output[i] = high.High * AttackDecay(t, 0.0008f, decay);
        }
        Mastering.FadeEdges(output, 1, 0.0003f, 0.005f);
        return output;
    }

    /// <summary>A bass note: saw and square through a low-pass that plucks from 1.8 kHz down to 300 Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bass(float note, float length)
    {
        var output = new float[Frames(length + 0.1f)];
        var filter = new Svf(1800f, 1.3f);
        float a = 0f, b = 0.5f, sub = 0f;
        float f = Hz(note);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0) filter.Set(300f + 1500f * MathF.Exp(-t / 0.08f), 1.3f);
            filter.Process(Saw(ref a, f) * 0.5f + Square(ref b, f * 1.003f) * 0.4f);
            output[i] = (filter.Low + Sine(ref sub, f) * 0.4f) * Adsr(t, 0.004f, 0.15f, 0.7f, length, 0.06f);
        }
        return output;
    }

    /// <summary>A soft round bass: a sine with a touch of saw, low-passed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] SoftBass(float note, float length)
    {
        var output = new float[Frames(length + 0.2f)];
        var filter = new Svf(400f, 0.7f);
        float a = 0f, b = 0f;
        float f = Hz(note);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            filter.Process(Saw(ref b, f) * 0.3f);
            output[i] = (Sine(ref a, f) + filter.Low) * Adsr(t, 0.01f, 0.3f, 0.6f, length, 0.15f);
        }
        return output;
    }

    /// <summary>
    /// A pad chord: five saws per note detuned by up to 12 cents, through a slow, breathing low-pass, with a
    /// soft attack and release.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pad(ReadOnlySpan<float> notes, float length, float brightness)
    {
        var output = new float[Frames(length + 0.6f)];
        ReadOnlySpan<float> detune = [-12f, -5f, 0f, 6f, 11f];
        Span<float> phases = stackalloc float[detune.Length];
        Span<float> freqs = stackalloc float[detune.Length];
        foreach (float note in notes)
        {
            var filter = new Svf(1200f * brightness, 0.8f);
            for (int v = 0; v < detune.Length; v++)
            {
                phases[v] = v * 0.21f;
                freqs[v] = Hz(note + detune[v] / 100f);
            }
            for (int i = 0; i < output.Length; i++)
            {
                float t = i / (float)Rate;
                if ((i & 31) == 0) filter.Set(brightness * (900f + 400f * MathF.Sin(TwoPi * 0.25f * t)), 0.8f);
                float sum = 0f;
                for (int v = 0; v < detune.Length; v++) sum += Saw(ref phases[v], freqs[v]);
                filter.Process(sum * 0.2f);
                output[i] += filter.Low * Adsr(t, 0.35f, 0.5f, 0.8f, length, 0.5f);
            }
        }
        return output;
    }

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of noise recirculating in a delay line one period long,
    /// averaged each pass so the highs die first, like a koto.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pluck(float note, float length, uint seed, float brightness = 0.5f)
    {
        var output = new float[Frames(length)];
        float period = Rate / Hz(note);
        int size = Math.Max(2, (int)period);
        float frac = period - size;
        var line = new float[size + 1];
        var noise = new Noise(seed);
        var shape = new Svf(1500f + 5000f * brightness, 0.7f);
        for (int i = 0; i < line.Length; i++)
        {
            shape.Process(noise.Next());
            line[i] = shape.Low;
        }
        int at = 0;
        float last = 0f;
        float damping = 0.996f;
        for (int i = 0; i < output.Length; i++)
        {
            int next = at + 1 == line.Length ? 0 : at + 1;
            float y = line[at] * (1f - frac) + line[next] * frac;
            float averaged = 0.5f * (y + last) * damping;
            last = y;
            line[at] = averaged;
            at = next;
            output[i] = y;
        }
        Mastering.FadeEdges(output, 1, 0.0005f, 0.05f);
        return output;
    }

    /// <summary>A chord stab: three detuned saws per note through a low-pass that snaps shut.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Stab(ReadOnlySpan<float> notes, float length)
    {
        var output = new float[Frames(length + 0.15f)];
        foreach (float note in notes)
        {
            var filter = new Svf(3000f, 1f);
            float a = 0f, b = 0.3f, c = 0.6f;
            float f = Hz(note);
            for (int i = 0; i < output.Length; i++)
            {
                float t = i / (float)Rate;
                if ((i & 15) == 0) filter.Set(500f + 2500f * MathF.Exp(-t / 0.09f), 1f);
                filter.Process((Saw(ref a, f * 0.996f) + Saw(ref b, f) + Saw(ref c, f * 1.004f)) * 0.25f);
                output[i] += filter.Low * Adsr(t, 0.004f, 0.1f, 0.5f, length, 0.08f);
            }
        }
        return output;
    }
}
