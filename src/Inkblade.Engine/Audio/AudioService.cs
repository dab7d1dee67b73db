using System.Diagnostics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Audio;

/// <summary>
/// The engine's sound: clips of generated PCM played as voices (volume, pitch, pan, a few voices per clip),
/// looping clips, cross-faded music, and master / effects / music volumes with a mute. The host makes one and
/// owns it. It plays on the speakers when the host gave it a device, mixes in software when a capture file was
/// asked for, and is otherwise silent; without either it still keeps time, so the game runs the same.
/// Voices marked scaled follow <see cref="ScaledPitch"/>, which the game sets from its time scale.
/// </summary>
public sealed class AudioService : ILoopSystem, IDisposable
{
    public const int SampleRate = 44100;

    // A frame is at most a third of a second (the loop clamps it), which is 14 700 frames at 44.1 kHz.
    private const int MaxBlockFrames = 16384;

    private readonly List<AudioClip?> _clips = new();
    private readonly StreamMixer?[] _streams = new StreamMixer?[2];
    private readonly int[] _loopSerials = new int[StreamMixer.MaxLoops];
    private readonly AudioClip?[] _loopClips = new AudioClip?[StreamMixer.MaxLoops];
    private readonly float[] _block = new float[2 * MaxBlockFrames];
    private readonly float[] _streamBlock = new float[2 * MaxBlockFrames];
    private IAudioDevice? _device;
    private StreamMixer? _deviceStream;
    private StreamMixer? _captureStream;
    private WavCaptureWriter? _capture;
    private double _frameRemainder;
    private int _serial;
    private long _order;
    private long _busyTicks;
    private float _sentMaster = -1f;
    private float _lastMaster = -1f;
    private bool _disposed;

    private AudioService(GameLoop loop) => Loop = loop;

    /// <summary>The loop's sound, made (and plugged into its frame) on first use; released with the loop.</summary>
    public static AudioService Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        var audio = new AudioService(l);
        l.AddSystem(audio);
        return audio;
    });

    public GameLoop Loop { get; }

    /// <summary>Runs after everything else in the frame, once the frame's sounds have been asked for.</summary>
    public int Order => 1000;

    public bool HasDevice => _device is not null;
    public bool IsCapturing => _capture is not null;
    public string? CapturePath => _capture?.Path;

    /// <summary>Stereo frames written to the capture so far.</summary>
    public long CaptureFrames => _capture?.Frames ?? 0;

    /// <summary>Voices started since the service was made.</summary>
    public long VoicesStarted { get; private set; }

    /// <summary>Samples of the capture so far that reached past full scale.</summary>
    public long CaptureClippedSamples => _capture?.ClippedSamples ?? 0;

    public float MasterVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    /// <summary>A multiplier of the music on top of its volume, for ducking under other sounds.</summary>
    public float MusicDuck { get; set; } = 1f;

    /// <summary>0 leaves the music open; 1 muffles it as if heard through a wall.</summary>
    public float MusicLowPass { get; set; }

    /// <summary>Pitch multiplier of voices and loops played as scaled.</summary>
    public float ScaledPitch { get; set; } = 1f;

    public AudioClip? CurrentMusic => (_captureStream ?? _deviceStream)?.Music ?? _music;
    private AudioClip? _music;

    /// <summary>Voices sounding now (loops and music not counted).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int c = 0; c < _clips.Count; c++)
            {
                var clip = _clips[c];
                if (clip is null) continue;
                foreach (ref readonly var slot in clip.Slots.AsSpan()) if (slot.Active) n++;
            }
            return n;
        }
    }

    /// <summary>Loops sounding now.</summary>
    public int ActiveLoopCount
    {
        get
        {
            int n = 0;
            foreach (int serial in _loopSerials) if (serial != 0) n++;
            return n;
        }
    }

    /// <summary>Milliseconds of main-thread work the service did in the last frame, its own calls included.</summary>
    public double LastFrameMilliseconds { get; private set; }

    // ---------------------------------------------------------------- outputs

    /// <summary>Plays on <paramref name="device"/> from now on; clips already loaded are handed to it.</summary>
    internal void AttachDevice(IAudioDevice device)
    {
        _device = device;
        _deviceStream = new StreamMixer();
        _streams[0] = _deviceStream;
        foreach (var clip in _clips)
            if (clip is not null && clip.Voices > 0) device.Load(clip);
        _sentMaster = -1f;
    }

    /// <summary>
    /// Opens the speakers through raylib; with none (a server, CI, a virtual display) the service stays silent
    /// and says so in one line.
    /// </summary>
    public void OpenDevice()
    {
        if (_device is not null) return;
        RaylibAudioDevice? device;
        string? reason;
        try
        {
            device = RaylibAudioDevice.TryOpen(SampleRate, out reason);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            device = null;
            reason = ex.Message;
        }
        if (device is null)
        {
            Log.Message($"audio: {reason}; running silent");
            return;
        }
        AttachDevice(device);
    }

    /// <summary>
    /// Mixes everything played from now on in software, in step with the game's clock, into a 16-bit stereo WAV
    /// file; false (and one error line) when the file cannot be written.
    /// </summary>
    public bool StartCapture(string path)
    {
        if (_capture is not null) return false;
        try
        {
            _capture = new WavCaptureWriter(path, SampleRate);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot write the audio capture '{path}': {ex.Message}");
            return false;
        }
        _captureStream = new StreamMixer();
        _streams[1] = _captureStream;
        return true;
    }

    // ---------------------------------------------------------------- clips

    /// <summary>
    /// Loads generated samples (interleaved when stereo) as a clip with <paramref name="voices"/> voices. A clip
    /// of 0 voices is only ever streamed (music, loops): the speakers get no copy of it as a sound.
    /// </summary>
    public AudioClip LoadSound(string name, float[] samples, int channels = 1, int sampleRate = SampleRate, int voices = 4)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var clip = new AudioClip(_clips.Count, name, samples, channels, sampleRate, Math.Clamp(voices, 0, 32));
        _clips.Add(clip);
        if (clip.Voices > 0) _device?.Load(clip);
        return clip;
    }

    /// <summary>Stops and frees a clip; its voices, loops and music stop with it.</summary>
    public void Unload(AudioClip? clip)
    {
        if (clip is null || !clip.IsLoaded || clip.Id >= _clips.Count || !ReferenceEquals(_clips[clip.Id], clip)) return;
        for (int i = 0; i < clip.Slots.Length; i++) clip.Slots[i].Active = false;
        clip.IsLoaded = false;
        _clips[clip.Id] = null;
        foreach (var stream in _streams)
        {
            if (stream is null) continue;
            if (ReferenceEquals(stream.Music, clip)) stream.StopMusic(0f);
            for (int i = 0; i < StreamMixer.MaxLoops; i++) stream.StopLoopOf(i, clip);
        }
        for (int i = 0; i < _loopClips.Length; i++)
        {
            if (!ReferenceEquals(_loopClips[i], clip)) continue;
            _loopClips[i] = null;
            _loopSerials[i] = 0;
        }
        if (ReferenceEquals(_music, clip)) _music = null;
        if (clip.Voices > 0) _device?.Unload(clip);
    }

    // ---------------------------------------------------------------- voices

    /// <summary>
    /// Plays a clip on a free voice, or on its oldest one when all sound. <paramref name="pan"/> runs from -1 (left)
    /// to +1 (right); a scaled voice also follows <see cref="ScaledPitch"/>.
    /// </summary>
    public AudioVoice Play(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f, bool scaled = false)
    {
        if (clip is null || !clip.IsLoaded || clip.Voices == 0 || _disposed) return default;
        long start = Stopwatch.GetTimestamp();
        var slots = clip.Slots;
        int chosen = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            if (!slots[i].Active) { chosen = i; break; }
            if (slots[i].StartOrder < slots[chosen].StartOrder) chosen = i;
        }
        ref var slot = ref slots[chosen];
        VoicesStarted++;
        slot = new VoiceSlot
        {
            Serial = NextSerial(),
            Active = true,
            Scaled = scaled,
            Volume = Math.Max(0f, volume),
            Pitch = Math.Clamp(pitch, 0.05f, 8f),
            Pan = Math.Clamp(pan, -1f, 1f),
            Fade = 1f,
            FadeTarget = 1f,
            StartOrder = ++_order,
            Fresh = true,
        };
        if (_device is not null)
        {
            slot.SentVolume = DeviceVolume(slot);
            slot.SentPitch = DevicePitch(slot);
            _device.Start(clip, chosen, slot.SentVolume, slot.SentPitch, slot.Pan);
        }
        _busyTicks += Stopwatch.GetTimestamp() - start;
        return new AudioVoice(clip, chosen, slot.Serial);
    }

    public bool IsPlaying(AudioVoice voice) => TryGetSlot(voice, out _);

    /// <summary>Fades a voice out over <paramref name="fadeSeconds"/> of real time, then stops it.</summary>
    public void Stop(AudioVoice voice, float fadeSeconds = 0.03f)
    {
        if (!TryGetSlot(voice, out int index)) return;
        ref var slot = ref voice.Clip!.Slots[index];
        if (fadeSeconds <= 0f)
        {
            slot.Active = false;
            _device?.Stop(voice.Clip, index);
            return;
        }
        slot.FadeTarget = 0f;
        slot.FadePerSecond = 1f / fadeSeconds;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (TryGetSlot(voice, out int index)) voice.Clip!.Slots[index].Volume = Math.Max(0f, volume);
    }

    private bool TryGetSlot(AudioVoice voice, out int index)
    {
        index = voice.Slot;
        var clip = voice.Clip;
        if (clip is null || !clip.IsLoaded || (uint)index >= (uint)clip.Slots.Length) return false;
        ref var slot = ref clip.Slots[index];
        return slot.Active && slot.Serial == voice.Serial;
    }

    // ---------------------------------------------------------------- loops and music

    /// <summary>Starts a clip repeating without a seam, fading in over <paramref name="fadeSeconds"/>; an invalid handle when all loop slots are taken.</summary>
    public AudioLoop StartLoop(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f, bool scaled = false, float fadeSeconds = 0.1f)
    {
        if (clip is null || !clip.IsLoaded || _disposed) return default;
        for (int i = 0; i < _loopSerials.Length; i++)
        {
            if (_loopSerials[i] != 0) continue;
            int serial = NextSerial();
            _loopSerials[i] = serial;
            _loopClips[i] = clip;
            foreach (var stream in _streams) stream?.StartLoop(i, clip, volume, pitch, pan, scaled, fadeSeconds);
            return new AudioLoop(i, serial);
        }
        return default;
    }

    public void SetLoop(AudioLoop loop, float volume, float pitch = 1f, float pan = 0f)
    {
        if (!IsLive(loop)) return;
        foreach (var stream in _streams) stream?.SetLoop(loop.Slot, Math.Max(0f, volume), Math.Clamp(pitch, 0.05f, 8f), Math.Clamp(pan, -1f, 1f));
    }

    public void StopLoop(AudioLoop loop, float fadeSeconds = 0.15f)
    {
        if (!IsLive(loop)) return;
        _loopSerials[loop.Slot] = 0;
        _loopClips[loop.Slot] = null;
        foreach (var stream in _streams) stream?.StopLoop(loop.Slot, fadeSeconds);
    }

    public bool IsLive(AudioLoop loop) => loop.IsValid && (uint)loop.Slot < (uint)_loopSerials.Length && _loopSerials[loop.Slot] == loop.Serial;

    /// <summary>Cross-fades to <paramref name="clip"/>, played in a loop from its start; the same track again changes nothing.</summary>
    public void PlayMusic(AudioClip? clip, float fadeSeconds = 1f)
    {
        if (clip is null || !clip.IsLoaded || _disposed) return;
        _music = clip;
        foreach (var stream in _streams) stream?.PlayMusic(clip, fadeSeconds);
    }

    public void StopMusic(float fadeSeconds = 1f)
    {
        _music = null;
        foreach (var stream in _streams) stream?.StopMusic(fadeSeconds);
    }

    // ---------------------------------------------------------------- the frame

    void ILoopSystem.OnFrameEnd()
    {
        if (_disposed) return;
        long start = Stopwatch.GetTimestamp();
        float dt = Loop.Time.UnscaledDeltaTime;
        _frameRemainder += dt * (double)SampleRate;
        int frames = (int)_frameRemainder;
        _frameRemainder -= frames;
        var levels = Levels;
        if (_capture is not null) MixCapture(frames, levels);
        else AdvanceVoices(frames);
        if (_device is not null) UpdateDevice(levels);
        LastFrameMilliseconds = Stopwatch.GetElapsedTime(0, Stopwatch.GetTimestamp() - start + _busyTicks).TotalMilliseconds;
        _busyTicks = 0;
    }

    private BusLevels Levels => new(Math.Max(0f, EffectsVolume), Math.Max(0f, MusicVolume) * Math.Clamp(MusicDuck, 0f, 1f),
        Math.Clamp(ScaledPitch, 0.05f, 8f), MusicLowPass, SampleRate);

    private float Master => Muted ? 0f : Math.Clamp(MasterVolume, 0f, 1f);

    private float DeviceVolume(in VoiceSlot slot) => slot.Volume * slot.Fade * Math.Max(0f, EffectsVolume);

    private float DevicePitch(in VoiceSlot slot) => slot.Pitch * (slot.Scaled ? Math.Clamp(ScaledPitch, 0.05f, 8f) : 1f);

    private double Step(AudioClip clip, in VoiceSlot slot) => DevicePitch(slot) * clip.SampleRate / (double)SampleRate;

    // Without a capture the voices still play out in time, so a voice's end and "is it playing" agree with a capture.
    private void AdvanceVoices(int frames)
    {
        float seconds = frames / (float)SampleRate;
        for (int c = 0; c < _clips.Count; c++)
        {
            var clip = _clips[c];
            if (clip is null) continue;
            var slots = clip.Slots;
            for (int i = 0; i < slots.Length; i++)
            {
                ref var slot = ref slots[i];
                if (!slot.Active) continue;
                slot.Position += frames * Step(clip, slot);
                AdvanceFade(ref slot, seconds);
                if (slot.Position >= clip.FrameCount) slot.Active = false;
                else if (FadedOut(slot)) EndByFade(ref slot);
            }
        }
    }

    private void MixCapture(int frames, in BusLevels levels)
    {
        while (frames > 0)
        {
            int n = Math.Min(frames, MaxBlockFrames);
            var block = _block.AsSpan(0, 2 * n);
            block.Clear();
            float effects = levels.Effects;
            for (int c = 0; c < _clips.Count; c++)
            {
                var clip = _clips[c];
                if (clip is null) continue;
                var slots = clip.Slots;
                for (int i = 0; i < slots.Length; i++)
                {
                    ref var slot = ref slots[i];
                    if (!slot.Active) continue;
                    PanLaw.Gains(slot.Pan, out float pl, out float pr);
                    float startGain = slot.Volume * slot.Fade * effects;
                    AdvanceFade(ref slot, n / (float)SampleRate);
                    float gain = slot.Volume * slot.Fade * effects;
                    float left0 = slot.Fresh ? pl * startGain : slot.LastLeft;
                    float right0 = slot.Fresh ? pr * startGain : slot.LastRight;
                    slot.Fresh = false;
                    float left = pl * gain, right = pr * gain;
                    int produced = VoiceRender.Add(clip, ref slot.Position, Step(clip, slot), false, block, n, left0, right0, left, right);
                    slot.LastLeft = left;
                    slot.LastRight = right;
                    if (produced < n || slot.Position >= clip.FrameCount) slot.Active = false;
                    else if (FadedOut(slot)) EndByFade(ref slot);
                }
            }
            // The device plays the stream as one more sound in the middle; the capture does the same.
            var stream = _streamBlock.AsSpan(0, 2 * n);
            _captureStream!.Render(stream, n, levels);
            PanLaw.Gains(0f, out float centre, out _);
            float master = Master;
            float from = _lastMaster < 0f ? master : _lastMaster;
            _lastMaster = master;
            float d = (master - from) / n;
            for (int f = 0; f < n; f++)
            {
                float g = from + d * f;
                block[2 * f] = (block[2 * f] + stream[2 * f] * centre) * g;
                block[2 * f + 1] = (block[2 * f + 1] + stream[2 * f + 1] * centre) * g;
            }
            _capture!.Write(block);
            frames -= n;
        }
    }

    private static bool FadedOut(in VoiceSlot slot) => slot.FadeTarget <= 0f && slot.Fade <= 0f;

    // A voice that plays out ends on the speakers by itself; one faded out is stopped there too.
    private static void EndByFade(ref VoiceSlot slot)
    {
        slot.Active = false;
        slot.StopOnDevice = true;
    }

    private static void AdvanceFade(ref VoiceSlot slot, float seconds)
    {
        if (slot.FadePerSecond <= 0f || slot.Fade == slot.FadeTarget) return;
        float delta = slot.FadePerSecond * seconds;
        slot.Fade = slot.Fade < slot.FadeTarget ? MathF.Min(slot.Fade + delta, slot.FadeTarget) : MathF.Max(slot.Fade - delta, slot.FadeTarget);
    }

    private void UpdateDevice(in BusLevels levels)
    {
        var device = _device!;
        float master = Master;
        if (master != _sentMaster)
        {
            device.SetMasterVolume(master);
            _sentMaster = master;
        }
        for (int c = 0; c < _clips.Count; c++)
        {
            var clip = _clips[c];
            if (clip is null) continue;
            var slots = clip.Slots;
            for (int i = 0; i < slots.Length; i++)
            {
                ref var slot = ref slots[i];
                if (!slot.Active)
                {
                    if (slot.StopOnDevice)
                    {
                        device.Stop(clip, i);
                        slot.StopOnDevice = false;
                    }
                    continue;
                }
                float volume = DeviceVolume(slot), pitch = DevicePitch(slot);
                if (MathF.Abs(volume - slot.SentVolume) < 1e-4f && MathF.Abs(pitch - slot.SentPitch) < 1e-4f) continue;
                device.Set(clip, i, volume, pitch);
                slot.SentVolume = volume;
                slot.SentPitch = pitch;
            }
        }
        device.Feed(_deviceStream!, levels);
    }

    private int NextSerial()
    {
        _serial++;
        if (_serial == 0) _serial = 1;
        return _serial;
    }

    /// <summary>Finishes the capture file and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { _capture?.Dispose(); }
        catch (IOException ex) { Log.Error($"cannot finish the audio capture: {ex.Message}"); }
        _capture = null;
        _device?.Dispose();
        _device = null;
    }
}
