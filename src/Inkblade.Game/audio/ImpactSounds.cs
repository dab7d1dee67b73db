using System.Runtime.CompilerServices;
using static Inkblade.Game.Audio.Synth;

namespace Inkblade.Game.Audio;

/// <summary>What hits and what goes off: the kill, a body landing, a shot, a bullet, a blast.</summary>
public static class ImpactSounds
{
    /// <summary>
    /// A kill: a kick-drum body (a sine falling from 190 to 48 Hz), a crunch of band-passed noise, a click of
    /// high noise for the attack, all saturated a little for punch. The game raises its pitch with the combo.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Hit()
    {
        var output = new float[Frames(0.4f)];
        var noise = new Noise(31);
        var crunch = new Svf(1600f, 0.8f);
        var squelch = new Svf(500f, 0.7f);
        var tick = new Svf(5000f, 0.7f);
        var thump = new Svf(400f, 1f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float body = Sine(ref phase, Glide(t, 260f, 55f, 0.04f)) * AttackDecay(t, 0.001f, 0.11f);
            float n = noise.Next();
            crunch.Process(n);
            squelch.Process(n);
            tick.Process(n);
            thump.Process(n);
            float grit = crunch.Band * AttackDecay(t, 0.001f, 0.025f) * 1.6f + thump.Band * AttackDecay(t, 0.001f, 0.05f) * 0.9f;
            float wet = squelch.Low * AttackDecay(t - 0.005f, 0.004f, 0.04f) * 0.6f;
            float click = tick.High * AttackDecay(t, 0.0005f, 0.002f) * 0.8f;
            output[i] = Saturate(body + grit + wet + click, 1.8f);
        }
        return Mastering.Finish(output, -12f);
    }

    /// <summary>A body landing: a soft low sine knock falling from 125 to 55 Hz and a thump of low-passed noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Thud()
    {
        var output = new float[Frames(0.3f)];
        var noise = new Noise(37);
        var low = new Svf(500f, 0.7f);
        var knock = new Svf(320f, 1.5f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float body = Sine(ref phase, Glide(t, 160f, 60f, 0.03f)) * AttackDecay(t, 0.002f, 0.08f);
            float n = noise.Next();
            low.Process(n);
            knock.Process(n);
            output[i] = body + low.Low * AttackDecay(t, 0.002f, 0.05f) * 0.9f + knock.Band * AttackDecay(t, 0.001f, 0.04f) * 0.8f;
        }
        return Mastering.Finish(output, -16f);
    }

    /// <summary>
    /// A gunshot: a crack of high-passed noise a few milliseconds long, a body of noise through a closing low-pass,
    /// a low boom, saturated, then a short room for the tail.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gunshot()
    {
        var output = new float[Frames(0.9f)];
        var noise = new Noise(41);
        var crack = new Svf(900f, 0.7f);
        var body = new Svf(5000f, 0.8f);
        float phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0) body.Set(Glide(t, 5000f, 600f, 0.07f), 0.8f);
            float n = noise.Next();
            crack.Process(n);
            body.Process(n);
            float boom = Sine(ref phase, Glide(t, 150f, 40f, 0.02f)) * AttackDecay(t, 0.001f, 0.12f) * 0.8f;
            float dry = crack.High * AttackDecay(t, 0.0005f, 0.012f) + body.Low * AttackDecay(t, 0.001f, 0.06f) * 0.9f + boom;
            output[i] = Saturate(dry, 2f);
        }
        Reverb.AddTo(output, 0.35f, 0.5f, 0.5f);
        return Mastering.Finish(output, -11f);
    }

    /// <summary>
    /// A shooter's bullet: a laser-like "pew", a sine falling from 1600 to 300 Hz with frequency modulation for
    /// grit, over a short burst of high noise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Bullet()
    {
        var output = new float[Frames(0.35f)];
        var noise = new Noise(43);
        var hiss = new Svf(2000f, 0.7f);
        float carrier = 0f, modulator = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            float f = Glide(t, 1600f, 300f, 0.06f);
            float mod = Sine(ref modulator, f * 0.5f) * 2f * MathF.Exp(-t / 0.08f);
            carrier += (f / Rate) * (1f + 0.3f * mod);
            carrier -= MathF.Floor(carrier);
            float tone = MathF.Sin(TwoPi * carrier) * AttackDecay(t, 0.002f, 0.07f);
            hiss.Process(noise.Next());
            output[i] = tone + hiss.High * AttackDecay(t, 0.001f, 0.015f) * 0.5f;
        }
        return Mastering.Finish(output, -15f);
    }

    /// <summary>
    /// A blast: noise through a low-pass closing from 3.5 kHz to 150 Hz, a sub boom falling from 100 to 32 Hz,
    /// crackles (sparse grains of band-passed noise, thinning out), saturated, in a larger room.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion()
    {
        var output = new float[Frames(2.0f)];
        var noise = new Noise(47);
        var roar = new Svf(3500f, 0.7f);
        var spark = new Svf(2500f, 1.5f);
        var sparkSoften = new Svf(4000f, 0.7f);
        var grains = new Noise(53);
        float phase = 0f;
        float grain = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0) roar.Set(150f + 3350f * MathF.Exp(-t / 0.35f), 0.7f);
            float n = noise.Next();
            roar.Process(n);
            spark.Process(n);
            float sub = Sine(ref phase, Glide(t, 100f, 32f, 0.06f)) * AttackDecay(t, 0.003f, 0.5f);
            // A crackle starts now and then, less often as the blast dies.
            if (t < 0.9f && grains.Unit() < 0.0012f * MathF.Exp(-t / 0.4f)) grain = 1f;
            grain *= 0.9985f;
            float dry = roar.Low * AttackDecay(t, 0.005f, 0.45f) + sub * 0.9f + sparkSoften.Process(spark.Band) * grain * 0.3f;
            output[i] = Saturate(dry, 1.5f);
        }
        Reverb.AddTo(output, 0.4f, 0.8f, 0.4f);
        return Mastering.Finish(output, -10f);
    }
}
