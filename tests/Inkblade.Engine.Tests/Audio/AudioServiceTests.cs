/*
 * Plays sounds through the audio service of a headless host and measures the captured stereo
 * samples. A typical test makes a CaptureRun, plays a tone, steps the host and calls Finish for
 * the samples; then it checks level, length and the size of jumps between neighbouring samples.
 * Samples are interleaved, left then right, so frame f lies at 2f and 2f + 1. "Frame" is used both
 * for a host step and for one such pair; FrameSamples converts the first into the second. The last
 * tests cover an unfinished capture, a host without one and a capture path that cannot be opened.
 */
using Inkblade.Engine.Audio;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Audio;

/// <summary>The audio service heard through its capture: what is played lands where, how loud, on which side.</summary>
public sealed class AudioServiceTests
{
    // The mixer's pan law gives each side 0.6875 in the middle and all to one side at the edge.
    private const float Middle = 0.6875f;
    /// <summary>
    /// The RMS of a sine is its amplitude over √2, here 0.5 / √2 ≈ 0.354; through the middle of the
    /// pan law that leaves about 0.243 a side.
    /// </summary>
    private const float ToneRms = 0.5f / 1.41421356f;

    [Fact]
    public void AVoiceSoundsFromTheFrameItWasPlayedInAndSilenceIsExactElsewhere()
    {
        using var run = new CaptureRun();
        var tone = run.Tone(frames: 4410);
        run.Host.Step(10);
        run.Audio.Play(tone);
        run.Host.Step(20);
        var capture = run.Finish();

        // The voice is played after ten steps, so its first sample has to open the eleventh step's
        // block.
        int start = 10 * CaptureRun.FrameSamples;
        Assert.Equal(0f, CaptureRun.Rms(capture, 0, start, 0));
        Assert.Equal(ToneRms * Middle, CaptureRun.Rms(capture, start, 4410, 0), 2);
        Assert.Equal(ToneRms * Middle, CaptureRun.Rms(capture, start, 4410, 1), 2);
        // The 2f is a tolerance in samples, unlike the 2 in the lines above, which is a number of
        // decimals. The last sample of a sine can be too close to zero to count as sounding.
        Assert.Equal(start + 4410 - 1, CaptureRun.LastSoundingFrame(capture), 2f);
        Assert.Equal(30 * CaptureRun.FrameSamples, capture.Length / 2);
    }

    /// <summary>
    /// Pitch divides the length: 4410 samples last 2205 at pitch 2 and 8820 at half speed. Left and
    /// right are multiplied by ToneRms in the test.
    /// </summary>
    public static TheoryData<string, Action<AudioService>, float, float, float, int> Cases => new()
    {
        // name, set-up, pitch, expected left RMS, expected right RMS (as a share of the tone's), frames it lasts
        { "hard left", _ => { }, 1f, 1f, 0f, 4410 },
        { "half volume", a => a.EffectsVolume = 0.5f, 1f, 0.5f * Middle, 0.5f * Middle, 4410 },
        { "master down", a => a.MasterVolume = 0.25f, 1f, 0.25f * Middle, 0.25f * Middle, 4410 },
        { "muted", a => a.Muted = true, 1f, 0f, 0f, 0 },
        { "effects off", a => a.EffectsVolume = 0f, 1f, 0f, 0f, 0 },
        { "an octave up plays twice as fast", _ => { }, 2f, Middle, Middle, 2205 },
        { "scaled voice at half speed", a => a.ScaledPitch = 0.5f, 1f, Middle, Middle, 8820 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void VolumePanAndPitchShapeTheVoice(string name, Action<AudioService> setUp, float pitch, float left, float right, int frames)
    {
        using var run = new CaptureRun();
        var tone = run.Tone(frames: 4410);
        setUp(run.Audio);
        // Pan and the scaled flag are read from the case's name, so renaming a case can change
        // what it plays.
        float pan = name == "hard left" ? -1f : 0f;
        run.Audio.Play(tone, 1f, pitch, pan, scaled: name.StartsWith("scaled", StringComparison.Ordinal));
        run.Host.Step(20);
        var capture = run.Finish();

        // Only the first half is measured, which keeps the end of the voice, uncertain by two
        // samples, out of the level.
        int measured = Math.Max(frames, 1) / 2;
        Assert.Equal(ToneRms * left, CaptureRun.Rms(capture, 0, measured, 0), 2);
        Assert.Equal(ToneRms * right, CaptureRun.Rms(capture, 0, measured, 1), 2);
        // In the silent cases frames is 0, so nothing may sound after the first two samples.
        Assert.InRange(CaptureRun.LastSoundingFrame(capture) + 1, frames - 2, frames + 2);
    }

    [Fact]
    public void APlayBeyondTheVoicesTakesOverTheOldest()
    {
        using var run = new CaptureRun();
        // One second of tone outlasts the two steps below, so a voice can only end here by being
        // replaced.
        var tone = run.Tone(frames: 44100, voices: 2);
        var first = run.Audio.Play(tone);
        run.Host.Step(1);
        var second = run.Audio.Play(tone);
        run.Host.Step(1);
        var third = run.Audio.Play(tone);

        // The third voice sounds in the first one's slot, yet the old handle must read as ended: a
        // handle stands for one play, not for its slot.
        Assert.False(run.Audio.IsPlaying(first));
        Assert.True(run.Audio.IsPlaying(second));
        Assert.True(run.Audio.IsPlaying(third));
        Assert.Equal(first.Slot, third.Slot);
        Assert.Equal(2, run.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void StoppingFadesOutWithoutAJump()
    {
        using var run = new CaptureRun();
        var tone = run.Tone(hz: 200f, frames: 44100);
        var voice = run.Audio.Play(tone);
        run.Host.Step(10);
        run.Audio.Stop(voice, 0.05f);
        run.Host.Step(10);
        Assert.False(run.Audio.IsPlaying(voice));
        var capture = run.Finish();

        int stopped = 10 * CaptureRun.FrameSamples;
        int end = CaptureRun.LastSoundingFrame(capture);
        // The fade is 0.05 · 44100 = 2205 samples. Its last ones may be too quiet to count, so the
        // range reaches further down than up.
        Assert.InRange(end, stopped + 2000, stopped + 2300);
        // A 200 Hz tone moves at most about 0.0107 a sample at this level; a cut would jump by up to 0.34.
        float largestStep = 0f;
        // Starts with the step from the last sample before the stop and goes one past the end, so
        // a click at either edge would be caught.
        for (int f = stopped; f <= end + 1; f++) largestStep = MathF.Max(largestStep, MathF.Abs(capture[2 * f] - capture[2 * f - 2]));
        Assert.True(largestStep < 0.02f, $"step {largestStep}");
    }

    [Fact]
    public void MusicLoopsWithoutASeamAndCrossFadesToTheNextTrack()
    {
        using var run = new CaptureRun();
        // 441 frames hold exactly 10 cycles of 1 kHz: a loop of them is one unbroken tone.
        var a = Stereo(run.Audio, 1000f, 441);
        // 882 frames hold ten cycles of 500 Hz, so this loop has no seam either.
        var b = Stereo(run.Audio, 500f, 882);
        run.Audio.PlayMusic(a, 0f);
        run.Host.Step(30);
        run.Audio.PlayMusic(b, 0.25f);
        run.Host.Step(45);
        var capture = run.Finish();

        float largestStep = 0f;
        for (int f = 1; f < 30 * CaptureRun.FrameSamples; f++) largestStep = MathF.Max(largestStep, MathF.Abs(capture[2 * f] - capture[2 * f - 2]));
        // 1 kHz at 0.5 through the middle of the pan law moves at most 2π·1000/44100·0.344 ≈ 0.049 a sample.
        Assert.InRange(largestStep, 0.04f, 0.055f);
        Assert.Equal(ToneRms * Middle, CaptureRun.Rms(capture, 5000, 10000, 0), 2);
        // After the fade only the 500 Hz track is left: its level, and a zero crossing every 44.1 frames.
        int after = 50 * CaptureRun.FrameSamples;
        Assert.Equal(ToneRms * Middle, CaptureRun.Rms(capture, after, 8000, 1), 2);
        Assert.Equal(8000 / 44.1, Crossings(capture, after, 8000), 2.0);
    }

    [Fact]
    public void LoopsRunUntilStoppedAndTheirSlotsAreReused()
    {
        using var run = new CaptureRun();
        var hum = Stereo(run.Audio, 1000f, 441);
        var loops = new List<AudioLoop>();
        for (int i = 0; i < StreamMixer.MaxLoops; i++) loops.Add(run.Audio.StartLoop(hum, 0.1f, fadeSeconds: 0f));
        Assert.False(run.Audio.StartLoop(hum).IsValid);
        run.Host.Step(20);
        foreach (var loop in loops) run.Audio.StopLoop(loop, 0.1f);
        Assert.True(run.Audio.StartLoop(hum, 0f).IsValid);
        run.Host.Step(20);
        var capture = run.Finish();

        Assert.Equal(8 * 0.1f * ToneRms * Middle * Middle, CaptureRun.Rms(capture, 2000, 10000, 0), 2);
        Assert.Equal(0f, CaptureRun.Rms(capture, 30 * CaptureRun.FrameSamples, 5000, 0));
    }

    [Fact]
    public void TheSameScriptCapturesTheSameBytes()
    {
        byte[] Once()
        {
            using var run = new CaptureRun();
            var tone = run.Tone(frames: 3000);
            var hum = Stereo(run.Audio, 1000f, 441);
            run.Audio.PlayMusic(hum, 0.2f);
            for (int i = 0; i < 12; i++)
            {
                run.Audio.Play(tone, 0.5f, 1f + 0.1f * i, -1f + i / 6f, scaled: i % 2 == 0);
                run.Audio.ScaledPitch = 0.6f + 0.03f * i;
                run.Host.Step(3);
            }
            run.Finish();
            return File.ReadAllBytes(run.CapturePath);
        }
        Assert.Equal(Once(), Once());
    }

    [Fact]
    public void ACaptureCutOffMidRunIsStillReadable()
    {
        using var run = new CaptureRun();
        var tone = run.Tone(frames: 44100 * 2);
        run.Audio.Play(tone);
        run.Host.Step(75);
        // Not finished: the header was last brought up to date when the first second was written.
        using var stream = new FileStream(run.CapturePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var copy = Path.Combine(Path.GetDirectoryName(run.CapturePath)!, "copy.wav");
        using (var file = File.Create(copy)) stream.CopyTo(file);
        var samples = WavFile.Read(copy, out int channels, out int rate);
        Assert.Equal(2, channels);
        Assert.Equal(AudioService.SampleRate, rate);
        Assert.InRange(samples.Length / 2, AudioService.SampleRate, 75 * CaptureRun.FrameSamples);
    }

    [Fact]
    public void WithoutDeviceOrCaptureVoicesStillKeepTime()
    {
        using var host = new HeadlessHost();
        var samples = new float[4410];
        var clip = host.Audio.LoadSound("t", samples);
        var voice = host.Audio.Play(clip);
        host.Step(5);
        Assert.True(host.Audio.IsPlaying(voice));
        host.Step(2);
        Assert.False(host.Audio.IsPlaying(voice));
        Assert.False(host.Audio.HasDevice);
        Assert.False(host.Audio.IsCapturing);
    }

    [Fact]
    public void ACaptureThatCannotBeWrittenIsOneErrorAndTheRunGoesOn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "inkblade-tests", "audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, AudioCapturePath = Path.Combine(blocker, "capture.wav") });
            host.Step(3);
            Assert.False(host.Audio.IsCapturing);
            var errors = host.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
            Assert.Single(errors);
            Assert.Contains("capture.wav", errors[0].Text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static AudioClip Stereo(AudioService audio, float hz, int frames)
    {
        var samples = new float[2 * frames];
        for (int i = 0; i < frames; i++)
            samples[2 * i] = samples[2 * i + 1] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / AudioService.SampleRate);
        return audio.LoadSound("stereo", samples, 2, AudioService.SampleRate, voices: 0);
    }

    private static int Crossings(float[] stereo, int from, int frames)
    {
        int n = 0;
        for (int f = from + 1; f < from + frames; f++)
            if ((stereo[2 * f - 1] < 0f) != (stereo[2 * f + 1] < 0f)) n++;
        return n;
    }
}
