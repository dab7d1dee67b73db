namespace Inkblade.Engine.Audio;

/// <summary>A sound output the service drives: voices of loaded clips, a master volume and one fed stream.</summary>
internal interface IAudioDevice : IDisposable
{
    void Load(AudioClip clip);
    void Unload(AudioClip clip);
    void Start(AudioClip clip, int slot, float volume, float pitch, float pan);
    void Set(AudioClip clip, int slot, float volume, float pitch);
    void Stop(AudioClip clip, int slot);
    void SetMasterVolume(float volume);

    /// <summary>Hands the stream whatever it has used up, rendered by <paramref name="mixer"/>.</summary>
    void Feed(StreamMixer mixer, in BusLevels levels);
}
