using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkblade.Engine.Audio;

/// <summary>
/// The speakers, through raylib's audio module: a sound and its aliases per clip (one per voice), and one audio
/// stream for the music and the loops, refilled from the main thread.
/// </summary>
internal sealed unsafe partial class RaylibAudioDevice : IAudioDevice
{
    // 4096 frames a half of the stream's double buffer: a hitch of up to ~90 ms does not starve the music.
    private const int StreamFrames = 4096;

    private readonly Dictionary<int, Sound[]> _sounds = new();
    private readonly float[] _block = new float[2 * StreamFrames];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice() { }

    /// <summary>The opened device, or null with the reason when there is nothing to play on.</summary>
    public static RaylibAudioDevice? TryOpen(int sampleRate, out string? reason)
    {
        reason = NoDeviceReason();
        if (reason is not null) return null;
        // The module reports a missing device on its own at warning level; we say it once, in our words.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietAlsa();
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "the output device could not be opened";
                return null;
            }
            var device = new RaylibAudioDevice { _open = true };
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            device._stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            Raylib.PlayAudioStream(device._stream);
            return device;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    // Without a sound card or a sound server the audio library would try each back end in turn, and the
    // system's sound library prints a page of complaints on the way. Nothing to open: do not try.
    private static string? NoDeviceReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*p").Any()) return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return "no sound card or sound server";
    }

    // The system's sound library prints each failed attempt to stderr itself unless given a handler. Ours drops
    // them: a device that cannot be had is reported once, above. Linux only, and only where the library exists.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetAlsaErrorHandler(&DropAlsaError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaError(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    public void Load(AudioClip clip)
    {
        var voices = new Sound[clip.Voices];
        fixed (float* data = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound takes a converted copy; the aliases share it.
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(voices[0]);
        _sounds[clip.Id] = voices;
    }

    public void Unload(AudioClip clip)
    {
        if (!_sounds.Remove(clip.Id, out var voices)) return;
        for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
        Raylib.UnloadSound(voices[0]);
    }

    public void Start(AudioClip clip, int slot, float volume, float pitch, float pan)
    {
        if (!_sounds.TryGetValue(clip.Id, out var voices)) return;
        var sound = voices[slot];
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundPan(sound, PanLaw.DevicePan(pan));
        Raylib.PlaySound(sound);
    }

    public void Set(AudioClip clip, int slot, float volume, float pitch)
    {
        if (!_sounds.TryGetValue(clip.Id, out var voices)) return;
        Raylib.SetSoundVolume(voices[slot], volume);
        Raylib.SetSoundPitch(voices[slot], pitch);
    }

    public void Stop(AudioClip clip, int slot)
    {
        if (_sounds.TryGetValue(clip.Id, out var voices)) Raylib.StopSound(voices[slot]);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Feed(StreamMixer mixer, in BusLevels levels)
    {
        // At most both halves of the double buffer want refilling.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_block, StreamFrames, levels);
            fixed (float* data = _block) Raylib.UpdateAudioStream(_stream, data, StreamFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        foreach (var voices in _sounds.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        _sounds.Clear();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
