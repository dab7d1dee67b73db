/*
 * Runs a headless host that writes its sound to a WAV file in a temporary folder of its own, and
 * measures what was captured. A test plays clips through the host's audio service, then calls
 * Finish, which ends the host before it reads the file back. The two static helpers work on the
 * interleaved samples Finish returns. Dispose deletes the folder, so the capture has to be read
 * before that.
 */
using Inkblade.Engine.Audio;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Audio;

/// <summary>A headless host whose audio is captured to a temporary WAV file, read back when done.</summary>
internal sealed class CaptureRun : IDisposable
{
    public const int FrameSamples = 735;

    private readonly string _folder;
    private bool _finished;

    public CaptureRun()
    {
        _folder = Path.Combine(Path.GetTempPath(), "inkblade-tests", "audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        CapturePath = Path.Combine(_folder, "capture.wav");
        Host = new HeadlessHost(new HostOptions { DataDir = _folder, AudioCapturePath = CapturePath });
    }

    public HeadlessHost Host { get; }
    public AudioService Audio => Host.Audio;
    public string CapturePath { get; }

    /// <summary>A mono clip: a sine of <paramref name="hz"/> at <paramref name="amplitude"/>, <paramref name="frames"/> long.</summary>
    public AudioClip Tone(float hz = 1000f, float amplitude = 0.5f, int frames = 4410, int voices = 4)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioService.SampleRate);
        return Audio.LoadSound("tone", samples, 1, AudioService.SampleRate, voices);
    }

    /// <summary>Ends the run and returns the capture, interleaved stereo.</summary>
    public float[] Finish()
    {
        // Set before the host is ended, so that Dispose does not end it a second time.
        _finished = true;
        Host.Dispose();
        return WavFile.Read(CapturePath, out _, out _);
    }

    public static float Rms(float[] stereo, int fromFrame, int frames, int channel)
    {
        double sum = 0;
        int n = 0;
        // Frame f sits at indexes 2f and 2f + 1. A window that runs past the end is cut short, and
        // n counts the frames really summed, so the mean stays right.
        for (int f = fromFrame; f < fromFrame + frames && 2 * f + 1 < stereo.Length; f++, n++)
            sum += stereo[2 * f + channel] * stereo[2 * f + channel];
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    /// <summary>
    /// Compares with exactly zero, so the faintest sample counts as sound; a silent or empty
    /// capture gives -1.
    /// </summary>
    public static int LastSoundingFrame(float[] stereo)
    {
        for (int f = stereo.Length / 2 - 1; f >= 0; f--)
            if (stereo[2 * f] != 0f || stereo[2 * f + 1] != 0f) return f;
        return -1;
    }

    public void Dispose()
    {
        if (!_finished) Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
