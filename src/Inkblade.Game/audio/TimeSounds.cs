using System.Runtime.CompilerServices;
using static Inkblade.Game.Audio.Synth;

namespace Inkblade.Game.Audio;

/// <summary>Time slowing when the player starts drawing, and snapping back when they let go.</summary>
public static class TimeSounds
{
    /// <summary>
    /// The swell: a low chord of detuned saws (A2, a fifth and a sub octave) sliding down seven semitones like
    /// a tape slowing, through a closing low-pass, with a falling breath of band-passed noise, in a room.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Swell()
    {
        var output = new float[Frames(1.2f)];
        var noise = new Noise(61);
        var tone = new Svf(2400f, 1.1f);
        var breath = new Svf(2000f, 1.2f);
        float p1 = 0f, p2 = 0.3f, p3 = 0.6f, sub = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float slide = Semitones(-7f * (1f - MathF.Exp(-t / 0.3f)));
            if ((i & 15) == 0)
            {
                tone.Set(Glide(t, 2400f, 300f, 0.25f), 1.1f);
                breath.Set(Glide(t, 2000f, 300f, 0.3f), 1.2f);
            }
            float f = 110f * slide;
            float saws = Saw(ref p1, f) + Saw(ref p2, f * 1.007f) + 0.6f * Saw(ref p3, f * 1.498f);
            tone.Process(saws * 0.4f);
            breath.Process(noise.Next());
            float env = Adsr(t, 0.025f, 0.35f, 0.25f, 0.6f, 0.55f);
            output[i] = (tone.Low + Sine(ref sub, f * 0.5f) * 0.6f) * env + breath.Band * env * 0.5f;
        }
        Reverb.AddTo(output, 0.3f, 0.6f, 0.5f);
        return Mastering.Finish(output, -16f);
    }

    /// <summary>
    /// The release: the same chord sliding back up an octave in a fifth of a second through an opening filter,
    /// with a rising hiss, ending short.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Release()
    {
        var output = new float[Frames(0.55f)];
        var noise = new Noise(67);
        var tone = new Svf(400f, 1.2f);
        var hiss = new Svf(500f, 1.4f);
        var soften = new Svf(5000f, 0.7f);
        float p1 = 0f, p2 = 0.5f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float rise = MathF.Min(1f, t / 0.18f);
            if ((i & 15) == 0)
            {
                tone.Set(400f * MathF.Pow(5000f / 400f, rise), 1.2f);
                hiss.Set(500f * MathF.Pow(8f, rise), 1.4f);
            }
            float f = 110f * Semitones(-7f + 19f * rise * rise);
            tone.Process((Saw(ref p1, f) + Saw(ref p2, f * 1.005f)) * 0.5f);
            hiss.Process(noise.Next());
            float env = t < 0.16f ? 0.2f + 0.8f * t / 0.16f : MathF.Exp(-(t - 0.16f) / 0.08f);
            output[i] = soften.Process(tone.Low + hiss.Band * 0.7f) * env * MathF.Min(1f, t / 0.01f);
        }
        return Mastering.Finish(output, -17f);
    }
}
