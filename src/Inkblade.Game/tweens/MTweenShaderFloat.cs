namespace MTweens;

/// <summary>Drives a float property of the renderers' shaders, with the factor clamped.</summary>
public class MTweenShaderFloat : MTweenShader
{
    public float startParam;
    public float endParam;

    public float StartParam
    {
        get => startParam;
        set => startParam = value;
    }

    public float EndParam
    {
        get => endParam;
        set => endParam = value;
    }

    protected override void UpdateInternal(float t) =>
        WriteToRenderers(startParam + (endParam - startParam) * Math.Clamp(t, 0f, 1f), static (block, name, v) => block.SetFloat(name, v));
}
