using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace CustomMasks;

/// <summary>An image whose alpha masks other graphics; it reports where it lies on its canvas.</summary>
public sealed class SpriteMask : Component
{
    public Image? mask;
    public RectTransform? MaskArea;

    private Canvas? cachedCanvas;

    public Image? Mask => mask.OrNull();

    protected override void Start()
    {
        if (!MaskArea.IsAlive()) MaskArea = RectTransform.Of(Node);
        cachedCanvas = (Mask?.Node ?? Node).GetComponentInParent<Canvas>();
    }

    /// <summary>The mask's rectangle in its root canvas's units from the bottom-left corner; empty without a canvas.</summary>
    public Rect GetCanvasRect()
    {
        if (!cachedCanvas.IsAlive() || !MaskArea.IsAlive()) return default;
        return MaskArea.CanvasRect;
    }
}
