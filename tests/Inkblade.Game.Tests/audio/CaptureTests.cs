using Inkblade.Engine.Audio;
using Inkblade.Game.Audio;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Audio;

/// <summary>
/// The shipped game played headless by the built-in player with its sound captured: the capture carries a hit
/// where each kill happened and is exactly silent in every frame where nothing sounded.
/// </summary>
public sealed class CaptureTests
{
    private sealed record FrameRecord(long From, long To, bool Killed, bool Quiet);

    [Fact]
    public void KillsAreHeardAndQuietFramesAreSilent()
    {
        using var t = new TestHost(configure: o => o.AudioCapturePath = Path.Combine(o.DataDir, "capture.wav"));
        var capturePath = t.Host.Audio.CapturePath!;
        // The music would sound under everything; the player's setting takes it out, as a player can.
        CustomPrefs.SetFloat(SoundManager.MusicVolumeKey, 0f);
        var recorder = PlayRecorder.Install();
        Autoplayer.Install(1);
        t.Host.Boot();
        var audio = t.Host.Audio;
        // With a capture the sounds are all made before the main scene's first frame.
        Assert.True(t.Host.StepUntil(() => SoundManager.InstanceIfExist is { } s && s.IsReady, 10f), "the sound manager came up with its sounds");

        var frames = new List<FrameRecord>();
        for (int i = 0; i < 60 * 30 && recorder.LevelsWon < 1; i++)
        {
            long killed = SimpleUnit.Kills, started = audio.VoicesStarted, from = audio.CaptureFrames;
            bool silentBefore = audio.ActiveVoiceCount == 0 && audio.ActiveLoopCount == 0;
            t.Host.Step();
            frames.Add(new FrameRecord(from, audio.CaptureFrames, SimpleUnit.Kills != killed, silentBefore && audio.VoicesStarted == started));
        }
        Assert.True(recorder.LevelsWon >= 1, "the level was won");
        t.Host.Dispose();
        var capture = WavFile.Read(capturePath, out _, out _);

        var kills = frames.Where(f => f.Killed).ToList();
        Assert.NotEmpty(kills);
        foreach (var kill in kills)
        {
            // The hit is mixed from the start of the frame of the kill and is the loudest thing of a dash: its
            // first 100 ms come to about -14 dBFS, where the whoosh and the slow-motion sounds around it stay
            // under -24 dBFS without it.
            float rms = Rms(capture, kill.From, 4410);
            Assert.True(rms > 0.12f, $"kill at capture frame {kill.From}: RMS {rms:F4}");
        }
        var quiet = frames.Where(f => f.Quiet).ToList();
        int firstKill = frames.IndexOf(kills[0]);
        Assert.True(quiet.Count > 30 && frames.Skip(firstKill).Count(f => f.Quiet) > 0,
            $"{quiet.Count} quiet frames, {frames.Skip(firstKill).Count(f => f.Quiet)} after the first kill at frame {firstKill} of {frames.Count}");
        foreach (var frame in quiet) Assert.Equal(0f, Rms(capture, frame.From, (int)(frame.To - frame.From)));
        Assert.Equal(0, audio.CaptureClippedSamples);
    }

    private static float Rms(float[] stereo, long from, int frames)
    {
        double sum = 0;
        int n = 0;
        for (long i = 2 * from; i < 2 * (from + frames) && i < stereo.Length; i++, n++) sum += stereo[i] * stereo[i];
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }
}
