namespace Inkblade.Game.Audio;

/// <summary>
/// The music of play: eight bars at 100 beats a minute in A minor (Am F C G, then Am F G E), a breathing pad,
/// a koto-like plucked arpeggio panned from side to side, a round bass, a soft kick and a shaker; the second
/// half adds a backbeat. About 19 seconds that repeat without a seam.
/// </summary>
public static class PlayMusic
{
    private const float Tempo = 100f;
    private const int Bars = 8;

    private static ReadOnlySpan<float> Roots => [45f, 41f, 48f, 43f, 45f, 41f, 43f, 40f];

    public static float[] Render()
    {
        MusicBuffer pads = new(Tempo, Bars * 4, 3f), plucks = new(Tempo, Bars * 4, 3f), rhythm = new(Tempo, Bars * 4, 3f);
        Parallel.Invoke(() => WritePads(pads), () => WritePlucks(plucks), () => WriteRhythm(rhythm));
        pads.Mix(plucks, 1f);
        pads.AddRoom(0.35f, 0.7f, 0.5f);
        pads.Mix(rhythm, 1f);
        return Mastering.FinishLoop(pads.Fold(1.2f), 2, -18f);
    }

    private static float[] Chord(int bar) => bar switch
    {
        0 or 4 => [57f, 60f, 64f],
        1 or 5 => [53f, 57f, 60f],
        2 => [55f, 60f, 64f],
        3 or 6 => [55f, 59f, 62f],
        _ => [56f, 59f, 64f],
    };

    private static void WritePads(MusicBuffer music)
    {
        // Bars that repeat a chord reuse its render; the five different chords are made side by side.
        var keys = new List<int>();
        var chords = new List<float[]>();
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chord(bar);
            int key = (int)(chord[0] * 10000 + chord[1] * 100 + chord[2]);
            if (keys.Contains(key)) continue;
            keys.Add(key);
            chords.Add(chord);
        }
        var pads = new float[chords.Count][];
        Parallel.For(0, chords.Count, i => pads[i] = Instruments.Pad(chords[i], 4f * music.SecondsPerBeat, 0.9f));
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chord(bar);
            int key = (int)(chord[0] * 10000 + chord[1] * 100 + chord[2]);
            music.Add(pads[keys.IndexOf(key)], bar * 4, 0.3f, 0f);
        }
    }

    private static void WritePlucks(MusicBuffer music)
    {
        // Chord tones and their pentatonic neighbours an octave up, walked up and down in eighths.
        ReadOnlySpan<int> walkA = [0, 2, 4, 2, 3, 1, 2, 1];
        ReadOnlySpan<int> walkB = [0, 2, 4, 5, 4, 2, 3, 1];
        uint seed = 200;
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chord(bar);
            Span<float> tones = [chord[0] + 12f, chord[1] + 12f, chord[2] + 12f, chord[0] + 14f, chord[1] + 19f, chord[0] + 24f];
            var walk = bar < 4 ? walkA : walkB;
            for (int step = 0; step < 8; step++)
            {
                // The first bars leave a gap now and then so the figure breathes.
                if (bar < 4 && (step == 5 || step == 7)) continue;
                float note = tones[walk[step]];
                var pluck = Instruments.Pluck(note, 1.2f, seed++, 0.45f);
                music.Add(pluck, bar * 4 + step * 0.5f, step == 0 ? 0.32f : 0.24f, (step & 1) == 0 ? -0.35f : 0.35f);
            }
        }
    }

    private static void WriteRhythm(MusicBuffer music)
    {
        var kick = Instruments.Kick(0.18f);
        var shaker = Instruments.Hat(300, 0.03f, 5000f);
        var clap = Instruments.Clap(301);
        for (int bar = 0; bar < Bars; bar++)
        {
            float root = Roots[bar];
            music.Add(Instruments.SoftBass(root, 1.3f * music.SecondsPerBeat), bar * 4, 0.5f, 0f);
            music.Add(Instruments.SoftBass(root, 0.5f * music.SecondsPerBeat), bar * 4 + 2.5f, 0.4f, 0f);
            music.Add(Instruments.SoftBass(root + 12f, 0.4f * music.SecondsPerBeat), bar * 4 + 3.5f, 0.25f, 0f);
            music.Add(kick, bar * 4, 0.55f, 0f);
            music.Add(kick, bar * 4 + 2, 0.45f, 0f);
            for (int e = 0; e < 8; e++) music.Add(shaker, bar * 4 + e * 0.5f, (e & 1) == 1 ? 0.07f : 0.035f, 0.2f);
            if (bar >= 4)
            {
                music.Add(clap, bar * 4 + 1, 0.16f, -0.1f);
                music.Add(clap, bar * 4 + 3, 0.16f, -0.1f);
            }
        }
    }
}
