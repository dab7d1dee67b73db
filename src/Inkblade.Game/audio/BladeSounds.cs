using System.Runtime.CompilerServices;
using static Inkblade.Game.Audio.Synth;

namespace Inkblade.Game.Audio;

/// <summary>The sword: the swish of a cut and the rush of air of the dash.</summary>
public static class BladeSounds
{
    /// <summary>
    /// A cut: white noise through a band-pass swept quickly upwards (the blade through the air), a ring of four
    /// inharmonic partials (the steel), and a short low puff for body.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Slash()
    {
        var output = new float[Frames(0.3f)];
        var noise = new Noise(11);
        var band = new Svf(1800f, 1.4f);
        var body = new Svf(900f, 0.7f);
        ReadOnlySpan<float> ring = [2960f, 4452f, 5935f, 7410f];
        ReadOnlySpan<float> ringLevel = [0.5f, 0.33f, 0.22f, 0.14f];
        Span<float> phases = stackalloc float[4];
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0) band.Set(1800f * MathF.Pow(5000f / 1800f, MathF.Min(1f, t / 0.12f)), 1.4f);
            float n = noise.Next();
            band.Process(n);
            float swish = band.Band * AttackDecay(t - 0.004f, 0.006f, 0.045f);
            body.Process(n);
            float puff = body.Low * AttackDecay(t, 0.003f, 0.025f) * 0.5f;
            float steel = 0f;
            for (int p = 0; p < ring.Length; p++)
                steel += Sine(ref phases[p], ring[p] * (1f + 0.002f * p)) * ringLevel[p] * AttackDecay(t - 0.008f, 0.002f, 0.07f - 0.01f * p);
            output[i] = swish + puff + steel * 0.35f;
        }
        return Mastering.Finish(output, -15f);
    }

    /// <summary>
    /// The dash: noise through a band-pass whose centre rises and falls with the swell of the sound, over a low
    /// rumble of low-passed noise, like a body cutting through air.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Whoosh()
    {
        var output = new float[Frames(0.5f)];
        var noise = new Noise(23);
        var band = new Svf(350f, 0.9f);
        var low = new Svf(380f, 0.7f);
        var soften = new Svf(2500f, 0.7f);
        float length = output.Length / (float)Rate;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float shape = MathF.Sin(MathF.PI * MathF.Min(1f, t / length));
            if ((i & 15) == 0) band.Set(350f + 1700f * shape * shape, 0.9f);
            float n = noise.Next();
            band.Process(n);
            low.Process(n);
            float env = t < 0.12f ? t / 0.12f : MathF.Exp(-(t - 0.12f) / 0.11f);
            output[i] = soften.Process(band.Band * 1.2f + low.Low * 0.6f) * env;
        }
        return Mastering.Finish(output, -18f);
    }
}
