/*
 * Renders a four-bar dance loop from synthesised notes. Render fills two buffers of equal tempo
 * and length in parallel, one with bass, stabs and plucks, the other with drums, then mixes them
 * and finishes the sum as a loop. The two writers share no buffer, so they need no locking.
 * Positions count beats from the start, four to a bar, while note lengths are in seconds.
 */
namespace Inkblade.Game.Audio;

/// <summary>
/// The victory dance: four bars at 124 beats a minute in C major (C Am F G): four-on-the-floor kick, claps on
/// the backbeat, off-beat and ghost hi-hats, an octave-jumping bass and chord stabs that pump with the kick,
/// and a plucked riff. 7.7 seconds that repeat without a seam.
/// </summary>
public static class DanceMusic
{
    private const float Tempo = 124f;
    /// <summary>
    /// Roots holds four entries, so a higher count would index past its end in WriteTonal.
    /// </summary>
    private const int Bars = 4;

    private static ReadOnlySpan<float> Roots => [36f, 33f, 29f, 31f];

    public static float[] Render()
    {
        MusicBuffer tonal = new(Tempo, Bars * 4, 2f), drums = new(Tempo, Bars * 4, 2f);
        Parallel.Invoke(() => WriteTonal(tonal), () => WriteDrums(drums));
        // Pumps the tonal part alone, so it has to come before the drums are mixed in.
        tonal.Pump(0.55f, 0.12f);
        tonal.Mix(drums, 1f);
        return Mastering.FinishLoop(tonal.Fold(1.25f), 2, -14f);
    }

    private static float[] Chord(int bar) => bar switch
    {
        0 => [60f, 64f, 67f],
        1 => [57f, 60f, 64f],
        2 => [57f, 60f, 65f],
        _ => [55f, 59f, 62f],
    };

    private static void WriteTonal(MusicBuffer music)
    {
        var room = new MusicBuffer(Tempo, Bars * 4, 2f);
        ReadOnlySpan<int> riff = [0, 2, 1, 2, 0, 2, 3, 2];
        uint seed = 400;
        for (int bar = 0; bar < Bars; bar++)
        {
            float root = Roots[bar];
            for (int e = 0; e < 8; e++)
            {
                // Odd eighths jump an octave: bar 0 alternates between 48 and 60.
                float note = root + ((e & 1) == 1 ? 12f : 0f) + 12f;
                music.Add(Instruments.Bass(note, 0.4f * music.SecondsPerBeat), bar * 4 + e * 0.5f, 0.45f, 0f);
            }
            var stab = Instruments.Stab(Chord(bar), 0.3f * music.SecondsPerBeat);
            room.Add(stab, bar * 4 + 1.5f, 0.4f, -0.25f);
            room.Add(stab, bar * 4 + 3.5f, 0.4f, 0.25f);
            var chord = Chord(bar);
            // Bar 0 gives 72, 76, 79, 84, which the riff orders as 72, 79, 76, 79, 72, 79, 84, 79.
            Span<float> tones = [chord[0] + 12f, chord[1] + 12f, chord[2] + 12f, chord[0] + 24f];
            for (int e = 0; e < 8; e++)
            {
                if (bar % 2 == 1 && e >= 6) continue;
                var pluck = Instruments.Pluck(tones[riff[e]], 0.6f, seed++, 0.7f);
                room.Add(pluck, bar * 4 + e * 0.5f + 0.25f, 0.2f, (e & 1) == 0 ? -0.4f : 0.4f);
            }
        }
        // Follows the last stab and pluck so that it covers them all; the bass goes straight into
        // music and stays dry.
        room.AddRoom(0.25f, 0.5f, 0.5f);
        music.Mix(room, 1f);
    }

    private static void WriteDrums(MusicBuffer music)
    {
        var kick = Instruments.Kick(0.22f);
        var clap = Instruments.Clap(500);
        var hat = Instruments.Hat(501, 0.025f, 7000f);
        var ghost = Instruments.Hat(502, 0.015f, 8000f);
        var open = Instruments.Hat(503, 0.15f, 6500f);
        for (int beat = 0; beat < Bars * 4; beat++)
        {
            music.Add(kick, beat, 0.8f, 0f);
            if (beat % 2 == 1) music.Add(clap, beat, 0.28f, 0.05f);
            music.Add(hat, beat + 0.5f, 0.11f, 0.25f);
            music.Add(ghost, beat + 0.25f, 0.035f, -0.3f);
            music.Add(ghost, beat + 0.75f, 0.035f, -0.3f);
            // True on beats 7 and 15, so the open hat sounds at 7.5 and 15.5.
            if (beat % 8 == 7) music.Add(open, beat + 0.5f, 0.09f, 0.3f);
        }
    }
}
