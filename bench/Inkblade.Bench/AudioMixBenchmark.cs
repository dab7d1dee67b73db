using BenchmarkDotNet.Attributes;
using Inkblade.Engine.Audio;
using Inkblade.Engine.Core;

namespace Inkblade.Bench;

/// <summary>
/// One frame of the audio service's software mix for a capture: twelve voices sounding (half of them scaled,
/// so resampled), a hum loop and the music, 735 stereo frames written to the WAV file.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private GameLoop _loop = null!;
    private AudioService _audio = null!;
    private AudioClip _tone = null!;
    private string _path = "";
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new GameLoop(1).MakeCurrent();
        _audio = AudioService.Of(_loop);
        _path = Path.Combine(Path.GetTempPath(), $"inkblade-bench-{Environment.ProcessId}.wav");
        _audio.StartCapture(_path);
        _tone = _audio.LoadSound("tone", Tone(44100, 1), 1, AudioService.SampleRate, 12);
        var music = _audio.LoadSound("music", Tone(44100 * 4, 2), 2, AudioService.SampleRate, 0);
        _audio.PlayMusic(music, 0f);
        _audio.StartLoop(_audio.LoadSound("hum", Tone(44100, 1), 1, AudioService.SampleRate, 0), 0.5f, 1f, 0.3f, scaled: true);
        _audio.ScaledPitch = 0.8f;
        for (int i = 0; i < 12; i++) _audio.Play(_tone, 0.3f, 1f, -1f + i / 6f, scaled: i % 2 == 0);
        _loop.Tick(1f / 60f);
    }

    [Benchmark]
    public void MixOneFrame()
    {
        // Keep twelve voices sounding: one restarts every frame, taking over the oldest.
        _audio.Play(_tone, 0.3f, 1f, ((_frame++ % 12) - 6) / 6f, scaled: (_frame & 1) == 0);
        _loop.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _audio.Dispose();
        File.Delete(_path);
    }

    private static float[] Tone(int frames, int channels)
    {
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        return samples;
    }
}
