using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Util;
using InternalSingleton;

namespace Inkblade.Game.Dots;

/// <summary>Designer tuning of the laser lines: the two looks, the fade at the ends, width and scroll speed.</summary>
public sealed class LinesSettings : SettingsAsset<LinesSettings>
{
    public Material? standartLineMaterial;
    public Material? intersectionLineMaterial;
    public float startFadeLineRadius = 1f;
    public float completeAlphaLineRadius = 0.5f;
    public MinMaxFloat minMaxFadeValue = new(0.3f, 0.9f);
    public float lineWidth = 0.6f;
    public float lineSpeed = 15f;

    public float LineSpeed => lineSpeed;
    public float LineWidth => lineWidth;
    public float StartFadeLineRadius => startFadeLineRadius;
    public float CompleteFadeLineRadius => completeAlphaLineRadius;
    public MinMaxFloat MinMaxFadeValue => minMaxFadeValue;

    public Material StandartLineMaterial => standartLineMaterial ??= LaserLook.CreateMaterial("LaserLine", new Color(1f, 0.23f, 0.36f));

    public Material IntersectionLineMaterial =>
        intersectionLineMaterial ??= LaserLook.CreateMaterial("LaserLineBlocked", new Color(0.36f, 0.39f, 0.45f));

    protected override void OnInstanceCreated()
    {
        // Data cannot name a texture: a material without one gets the laser's own pattern.
        if (StandartLineMaterial.MainTexture is null) StandartLineMaterial.MainTexture = LaserLook.CreateTexture(dashed: false);
        if (IntersectionLineMaterial.MainTexture is null) IntersectionLineMaterial.MainTexture = LaserLook.CreateTexture(dashed: true);
    }
}
