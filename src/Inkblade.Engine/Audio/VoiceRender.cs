namespace Inkblade.Engine.Audio;

/// <summary>Adds a clip, resampled by linear interpolation, into a stereo block with gains ramping across it.</summary>
internal static class VoiceRender
{
    /// <summary>
    /// Mixes up to <paramref name="frames"/> frames from <paramref name="position"/> (source frames) on, moving
    /// <paramref name="step"/> source frames per output frame. Returns the frames produced: fewer when a clip that
    /// does not loop runs out.
    /// </summary>
    public static int Add(AudioClip clip, ref double position, double step, bool loop, Span<float> stereo, int frames,
        float left0, float right0, float left1, float right1)
    {
        var data = clip.Data;
        int count = clip.FrameCount;
        if (count == 0 || frames <= 0) return 0;
        float dl = (left1 - left0) / frames, dr = (right1 - right0) / frames;
        float gl = left0, gr = right0;
        double pos = position;
        int produced = 0;
        bool mono = clip.Channels == 1;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= count)
            {
                if (!loop) break;
                pos -= count * Math.Floor(pos / count);
            }
            int i = (int)pos;
            float t = (float)(pos - i);
            int j = i + 1;
            if (j >= count) j = loop ? 0 : -1;
            float l, r;
            if (mono)
            {
                float a = data[i];
                float b = j >= 0 ? data[j] : 0f;
                l = r = a + (b - a) * t;
            }
            else
            {
                float al = data[2 * i], ar = data[2 * i + 1];
                float bl = j >= 0 ? data[2 * j] : 0f, br = j >= 0 ? data[2 * j + 1] : 0f;
                l = al + (bl - al) * t;
                r = ar + (br - ar) * t;
            }
            stereo[2 * f] += l * gl;
            stereo[2 * f + 1] += r * gr;
            gl += dl;
            gr += dr;
            pos += step;
            produced++;
        }
        position = pos;
        return produced;
    }
}
