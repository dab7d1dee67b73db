using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>Anything drawn on a canvas: a colour, an optional material, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>False lets the pointer pass through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A special shader for this graphic (the alpha mask); none draws it plainly.</summary>
    public UiMaterial? Material { get; set; }

    /// <summary>Multiplied into the colour by a control that drives this graphic (a button's state tint).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is not null && !_rect.IsDestroyed ? _rect : _rect = RectTransform.Of(Node);

    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    /// <summary>The product of the canvas groups' alphas above (stopping at one that ignores its parents).</summary>
    public float GroupAlpha
    {
        get
        {
            float alpha = 1f;
            for (var n = Node; n is not null; n = n.Parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g is null || !g.Enabled) continue;
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return alpha;
        }
    }

    protected override void Awake() => _rect = RectTransform.Of(Node);
}
