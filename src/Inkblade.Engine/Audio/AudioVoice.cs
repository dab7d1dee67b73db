namespace Inkblade.Engine.Audio;

/// <summary>A played voice, to stop or adjust it; it goes stale once the voice ends or is taken over.</summary>
public readonly record struct AudioVoice(AudioClip? Clip, int Slot, int Serial)
{
    public bool IsValid => Clip is not null;
}
