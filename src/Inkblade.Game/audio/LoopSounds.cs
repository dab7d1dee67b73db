using System.Runtime.CompilerServices;
using static Inkblade.Game.Audio.Synth;

namespace Inkblade.Game.Audio;

/// <summary>Sounds that repeat without a seam while something lasts.</summary>
public static class LoopSounds
{
    /// <summary>
    /// A laser beam's hum, one second that repeats: saws at 110 and 111 Hz (one slow beat a loop) with a sine
    /// octave and a sub, through a resonant low-pass wobbling four times a loop, and a faint crackle. Every
    /// period divides the loop, and the filters run round it twice, so its end meets its start exactly.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] LaserHum()
    {
        int length = Rate;
        var output = new float[length];
        var crackleSource = new float[length];
        var noise = new Noise(83);
        for (int i = 0; i < length; i++) crackleSource[i] = noise.Next();
        var filter = new Svf(900f, 2.5f);
        var crackle = new Svf(3000f, 1.5f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)Rate;
                float a = Fraction(110f * t), b = Fraction(111f * t);
                float saws = (2f * a - 1f) + (2f * b - 1f);
                float tones = MathF.Sin(TwoPi * 220f * t) * 0.5f + MathF.Sin(TwoPi * 55f * t) * 0.6f;
                if ((i & 15) == 0) filter.Set(900f + 500f * MathF.Sin(TwoPi * 4f * t), 2.5f);
                filter.Process(saws * 0.35f + tones * 0.3f);
                crackle.Process(crackleSource[i]);
                float flicker = 0.5f + 0.5f * MathF.Sin(TwoPi * 8f * t);
                if (pass == 1) output[i] = filter.Low + crackle.Band * 0.08f * flicker;
            }
        }
        return Mastering.FinishLoop(output, 1, -20f);
    }

    private static float Fraction(float x) => x - MathF.Floor(x);
}
