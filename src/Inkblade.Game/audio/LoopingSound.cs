using Inkblade.Engine.Core;

namespace Inkblade.Game.Audio;

/// <summary>
/// A source of a repeating sound (a laser beam's hum) while it is enabled. All sources of one sound share one
/// loop: it sounds as loud as the nearest source to the hero and from that source's side of the screen.
/// </summary>
public sealed class LoopingSound : Component
{
    public GameSound sound = GameSound.LaserHum;
    public float volume = 0.6f;

    /// <summary>Metres from the hero beyond which the source is heard at its quietest.</summary>
    public float audibleDistance = 20f;

    /// <summary>Share of <see cref="volume"/> left at or beyond <see cref="audibleDistance"/>.</summary>
    public float farVolume = 0.25f;

    private SoundManager? _manager;

    protected override void OnEnable()
    {
        _manager = SoundManager.InstanceIfExist;
        _manager?.AddLoopSource(this);
    }

    protected override void OnDisable()
    {
        _manager?.RemoveLoopSource(this);
        _manager = null;
    }
}
