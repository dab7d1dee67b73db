using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Audio;
using InternalSingleton;
using R3;

namespace Inkblade.Game.Core;

/// <summary>
/// The player's settings, kept in the store: the shadow quality here, the music and effects volume with the
/// sound (<see cref="SoundManager"/>), full screen and vertical sync with the engine's window.
/// </summary>
public sealed class PlayerSettings : SceneSingleton<PlayerSettings>
{
    public const string ShadowMapsKey = "graphics_shadow_maps";

    /// <summary>What one press of a volume button moves it by.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Real shadow maps instead of soft blobs under figures (dear on software GL).</summary>
    public BoolPrefsProperty ShadowMaps { get; private set; } = null!;

    public GameWindow Window => GameWindow.Of(GameLoop.Current);

    /// <summary>The sound, whose volumes the settings page sets.</summary>
    public SoundManager Sound => SoundManager.Instance!;

    protected override void Awake()
    {
        base.Awake();
        ShadowMaps = new BoolPrefsProperty(ShadowMapsKey, false);
        ShadowMaps.Subscribe(this, static (on, s) => s.Loop.RenderSettings.ShadowMaps = on).AddTo(this);
    }

    /// <summary>The volume one step up (+1) or down (−1), on the tenths, within 0..1.</summary>
    public static float Stepped(float volume, int direction) => Volume(MathF.Round(volume / VolumeStep + direction) * VolumeStep);

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
