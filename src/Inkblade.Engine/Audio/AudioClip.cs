namespace Inkblade.Engine.Audio;

/// <summary>
/// Generated PCM loaded into the audio service: float samples, one or two interleaved channels, and a fixed
/// number of voices that may sound at once. Made by <see cref="AudioService.LoadSound"/>.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(int id, string name, float[] samples, int channels, int sampleRate, int voices)
    {
        Id = id;
        Name = name;
        Data = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Slots = new VoiceSlot[voices];
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (interleaved left, right).</summary>
    public int Channels { get; }

    public int SampleRate { get; }

    public int FrameCount => Data.Length / Channels;

    public float LengthSeconds => FrameCount / (float)SampleRate;

    /// <summary>Voices that can sound at once; a further play takes over the oldest.</summary>
    public int Voices => Slots.Length;

    /// <summary>False once unloaded; playing it then does nothing.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public ReadOnlySpan<float> Samples => Data;

    internal int Id { get; }
    internal float[] Data { get; }
    internal VoiceSlot[] Slots { get; }
}
