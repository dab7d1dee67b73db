using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>
/// The player's settings, kept in the store: music and effects volume (under the keys the sound code reads),
/// the shadow quality, and the window's full screen and vertical sync (kept by the engine's window).
/// </summary>
public sealed class PlayerSettings : SceneSingleton<PlayerSettings>
{
    public const string MusicVolumeKey = "sound_music_volume";
    public const string EffectsVolumeKey = "sound_effects_volume";
    public const string ShadowMapsKey = "graphics_shadow_maps";

    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultEffectsVolume = 1f;

    /// <summary>What one press of a volume button moves it by.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>0..1.</summary>
    public FloatPrefsProperty MusicVolume { get; private set; } = null!;

    /// <summary>0..1.</summary>
    public FloatPrefsProperty EffectsVolume { get; private set; } = null!;

    /// <summary>Real shadow maps instead of soft blobs under figures (dear on software GL).</summary>
    public BoolPrefsProperty ShadowMaps { get; private set; } = null!;

    public GameWindow Window => GameWindow.Of(GameLoop.Current);

    protected override void Awake()
    {
        base.Awake();
        MusicVolume = new FloatPrefsProperty(MusicVolumeKey, DefaultMusicVolume);
        EffectsVolume = new FloatPrefsProperty(EffectsVolumeKey, DefaultEffectsVolume);
        ShadowMaps = new BoolPrefsProperty(ShadowMapsKey, false);
        // A hand-edited store may hold anything; the sound code gets a volume it can use.
        MusicVolume.Value = Volume(MusicVolume.Value);
        EffectsVolume.Value = Volume(EffectsVolume.Value);
        ShadowMaps.Subscribe(static on => RenderSettings.ShadowMaps = on).AddTo(this);
    }

    /// <summary>The volume one step up (+1) or down (−1), on the tenths, within 0..1.</summary>
    public static float Stepped(float volume, int direction) => Volume(MathF.Round(volume / VolumeStep + direction) * VolumeStep);

    public static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
