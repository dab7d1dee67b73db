/*
 * Feeds an AlphaMask on this node with the texture and placement of a SpriteMask. Start finds or
 * adds the AlphaMask and looks up the graphic's canvas once; Update then copies the mask's
 * rectangle and the public settings across every frame, so a moving mask or a changed setting
 * shows without further calls.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace CustomMasks;

/// <summary>Cuts this node's graphic by the alpha of a <see cref="SpriteMask"/>'s image, wherever that image lies.</summary>
public sealed class MaskedSprite : Component
{
    public SpriteMask? testMask;
    public RectTransform? MaskArea;
    public float CutOff;
    public bool HardBlend;
    public bool FlipAlphaMask;
    public bool DontClipMaskScalingRect;

    private AlphaMask? mat;
    private Canvas? cachedCanvas;
    private Vector2 maskOffset = Vector2.Zero;
    private Vector2 maskScale = Vector2.One;

    public Vector2 MaskOffset => maskOffset;
    public Vector2 MaskScale => maskScale;

    protected override void Start()
    {
        if (!MaskArea.IsAlive()) MaskArea = RectTransform.Of(Node);
        var text = Node.GetComponent<Text>();
        if (text is not null && Node.Parent is { } parent)
        {
            // Text is cut by the alpha mask alone; a rectangle clip on the parent would fight it.
            var clip = parent.GetComponent<RectMask>() ?? parent.AddComponent<RectMask>();
            clip.Enabled = false;
        }
        mat = Node.GetComponent<AlphaMask>() ?? Node.AddComponent<AlphaMask>();
        Graphic? graphic = text ?? Node.GetComponent<Graphic>();
        cachedCanvas = graphic?.Canvas;
    }

    protected override void Update()
    {
        // While the canvas, the mask or the AlphaMask is missing, nothing is written and the last
        // values stay.
        if (!cachedCanvas.IsAlive() || !testMask.IsAlive() || !mat.IsAlive()) return;
        var r = testMask.GetCanvasRect();
        // Scale and offset turn a canvas position p into p * scale + offset, which runs from 0 to
        // 1 across the mask. With XMin 100 and Width 200 the scale is 0.005 and the offset -0.5,
        // so 100 gives 0 and 300 gives 1.
        maskScale = new Vector2(1f / r.Width, 1f / r.Height);
        maskOffset = new Vector2(-r.XMin * maskScale.X, -r.YMin * maskScale.Y);
        mat.MaskTexture = testMask.Mask?.Texture;
        mat.MaskOffset = maskOffset;
        mat.MaskScale = maskScale;
        mat.HardBlend = HardBlend ? 1f : 0f;
        mat.FlipAlphaMask = FlipAlphaMask;
        mat.NoOuterClip = DontClipMaskScalingRect;
        mat.CutOff = CutOff;
    }
}
