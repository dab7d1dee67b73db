using System.Runtime.CompilerServices;
namespace Inkblade.Game.Audio;

/// <summary>
/// A stereo loop being written: notes placed by beat, panned, with room past the end for their tails, which
/// <see cref="Fold"/> wraps round to the start so the loop repeats without a seam.
/// </summary>
public sealed class MusicBuffer
{
    private readonly float[] _left, _right;

    public MusicBuffer(float beatsPerMinute, int beats, float tailSeconds)
    {
        SecondsPerBeat = 60f / beatsPerMinute;
        LoopFrames = Synth.Frames(beats * SecondsPerBeat);
        int total = LoopFrames + Synth.Frames(tailSeconds);
        _left = new float[total];
        _right = new float[total];
    }

    public float SecondsPerBeat { get; }
    public int LoopFrames { get; }
    public int TotalFrames => _left.Length;

    public int FrameOf(float beat) => Synth.Frames(beat * SecondsPerBeat);

    /// <summary>Adds a mono sound at <paramref name="beat"/> with constant-power pan (-1 left .. +1 right).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ReadOnlySpan<float> sound, float beat, float gain, float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        float gl = MathF.Cos(angle) * gain * 1.4142f, gr = MathF.Sin(angle) * gain * 1.4142f;
        int at = FrameOf(beat);
        int n = Math.Min(sound.Length, _left.Length - at);
        for (int i = 0; i < n; i++)
        {
            _left[at + i] += sound[i] * gl;
            _right[at + i] += sound[i] * gr;
        }
    }

    /// <summary>Runs a stereo room over everything written; its tail lands in the spare frames.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddRoom(float wet, float size, float damping)
    {
        var room = new Reverb(size, damping);
        var mono = new float[_left.Length];
        for (int i = 0; i < mono.Length; i++) mono[i] = (_left[i] + _right[i]) * 0.5f;
        // The two sides of the room are independent: each on its own thread.
        Parallel.Invoke(
            () => { for (int i = 0; i < mono.Length; i++) _left[i] += wet * room.ProcessLeft(mono[i]); },
            () => { for (int i = 0; i < mono.Length; i++) _right[i] += wet * room.ProcessRight(mono[i]); });
    }

    /// <summary>Ducks everything written on each beat and lets it swell back, the pumping of dance music.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pump(float depth, float release)
    {
        int beat = Synth.Frames(SecondsPerBeat);
        for (int i = 0; i < _left.Length; i++)
        {
            float t = (i % LoopFrames % beat) / (float)Synth.Rate;
            float g = 1f - depth * MathF.Exp(-t / release);
            _left[i] *= g;
            _right[i] *= g;
        }
    }

    /// <summary>Adds another buffer of the same shape into this one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(MusicBuffer other, float gain)
    {
        int n = Math.Min(_left.Length, other._left.Length);
        for (int i = 0; i < n; i++)
        {
            _left[i] += other._left[i] * gain;
            _right[i] += other._right[i] * gain;
        }
    }

    /// <summary>The loop, interleaved, with everything past its end wrapped onto its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Fold(float drive)
    {
        var output = new float[2 * LoopFrames];
        for (int start = 0; start < _left.Length; start += LoopFrames)
        {
            int n = Math.Min(LoopFrames, _left.Length - start);
            for (int i = 0; i < n; i++)
            {
                output[2 * i] += _left[start + i];
                output[2 * i + 1] += _right[start + i];
            }
        }
        if (drive > 0f)
        {
            float scale = 1f / MathF.Tanh(drive);
            for (int i = 0; i < output.Length; i++) output[i] = MathF.Tanh(output[i] * drive) * scale;
        }
        return output;
    }
}
