/*
 * Blends two colours by the base class's factor and hands the result to the shader base, which
 * writes it to each live renderer.
 */
using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>Drives a colour property of the renderers' shaders; clamped.</summary>
public class MBTweenShaderColor : MBTweenShaderBase
{
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>
    /// Only stores the ends; a run in progress picks them up at its next applied step.
    /// </summary>
    public void SetColors(Color start, Color finish)
    {
        startColor = start;
        endColor = finish;
    }

    public override void UpdateTweenWithFactor(float factor) =>
        WriteToRenderers(Color.Lerp(startColor, endColor, factor), static (block, name, c) => block.SetColor(name, c));
}
