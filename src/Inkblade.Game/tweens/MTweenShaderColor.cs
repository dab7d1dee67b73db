using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Drives a colour property of the renderers' shaders, per channel with the factor clamped.</summary>
public class MTweenShaderColor : MTweenShader
{
    public Color startColor;
    public Color endColor;

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    protected override void UpdateInternal(float t) =>
        WriteToRenderers(Color.Lerp(startColor, endColor, t), static (block, name, c) => block.SetColor(name, c));
}
