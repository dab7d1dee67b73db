using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;

namespace MTweens;

/// <summary>
/// Tints a node (its own unless set): its interface graphic when it has one, else every material of its renderer,
/// taken when the tween is created. The factor is clamped.
/// </summary>
public class MBTweenColor : MBTweenBase
{
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public Node? target;

    private Graphic? uiGraphicElement;
    private readonly List<Material> materials = new();

    protected override void DefaultTarget()
    {
        target ??= Node;
        uiGraphicElement = target.GetComponent<Graphic>();
        materials.Clear();
        if (uiGraphicElement is null && target.GetComponent<Renderer>() is { } renderer) materials.Add(renderer.Material);
    }

    /// <summary>The graphic's colour, or the first material's; white with neither.</summary>
    public Color Color
    {
        get
        {
            if (uiGraphicElement.IsAlive()) return uiGraphicElement.Color;
            return materials.Count > 0 ? materials[0].Color : Color.White;
        }
        set
        {
            if (uiGraphicElement.IsAlive())
            {
                uiGraphicElement.Color = value;
                return;
            }
            for (int i = 0; i < materials.Count; i++) materials[i].Color = value;
        }
    }

    public override void UpdateTweenWithFactor(float factor)
    {
        if (target.IsAlive()) Color = Color.Lerp(startColor, endColor, factor);
    }
}
