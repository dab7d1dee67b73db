namespace MTweens;

/// <summary>Drives a float property of the renderers' shaders; clamped.</summary>
public class MBTweenShaderFloat : MBTweenShaderBase
{
    public float startValue;
    public float endValue = 1f;

    public override void UpdateTweenWithFactor(float factor) =>
        WriteToRenderers(startValue + (endValue - startValue) * Math.Clamp(factor, 0f, 1f), static (block, name, v) => block.SetFloat(name, v));
}
