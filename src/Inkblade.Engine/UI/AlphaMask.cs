using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.UI;

/// <summary>
/// Cuts the graphic on its node by the alpha of a mask texture laid over the canvas: mask coordinates are
/// canvas units times <see cref="MaskScale"/> plus <see cref="MaskOffset"/>, so (0..1, 0..1) covers the mask.
/// </summary>
public sealed class AlphaMask : Component
{
    public const string ShaderName = "Custom/MaskedSpriteShader";
    public const string MaskProperty = "_AlphaMask";
    public const string HardBlendProperty = "_HardBlend";
    public const string FlipProperty = "_FlipAlphaMask";
    public const string NoOuterClipProperty = "_NoOuterClip";
    public const string CutOffProperty = "_CutOff";

    private Graphic? _graphic;

    public UiTexture? MaskTexture { get; set; }
    public Vector2 MaskOffset { get; set; }
    public Vector2 MaskScale { get; set; } = Vector2.One;

    /// <summary>1 cuts at the cut-off with a hard edge, 0 fades with the mask's alpha; between blends the two.</summary>
    public float HardBlend { get; set; }

    /// <summary>Shows where the mask is clear instead of where it is solid.</summary>
    public bool FlipAlphaMask { get; set; }

    /// <summary>Outside the mask's rectangle the graphic stays visible instead of being cut away.</summary>
    public bool NoOuterClip { get; set; }

    /// <summary>Mask alpha below which nothing shows.</summary>
    public float CutOff { get; set; } = 0.5f;

    public UiMaterial Material { get; } = new(ShaderName);

    /// <summary>Points the mask at a rectangle in canvas units: its corners map to the mask's corners.</summary>
    public void FitTo(Rect canvasRect)
    {
        var scale = new Vector2(1f / canvasRect.Width, 1f / canvasRect.Height);
        MaskScale = scale;
        MaskOffset = new Vector2(-canvasRect.XMin * scale.X, -canvasRect.YMin * scale.Y);
        Apply();
    }

    protected override void OnEnable()
    {
        _graphic = Node.GetComponent<Text>() ?? Node.GetComponent<Graphic>();
        if (_graphic is not null) _graphic.Material = Material;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_graphic.IsAlive() && ReferenceEquals(_graphic.Material, Material)) _graphic.Material = null;
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        Material.SetTexture(MaskProperty, MaskTexture);
        Material.SetTextureOffset(MaskProperty, MaskOffset);
        Material.SetTextureScale(MaskProperty, MaskScale);
        Material.SetFloat(HardBlendProperty, HardBlend);
        Material.SetInt(FlipProperty, FlipAlphaMask ? 1 : 0);
        Material.SetInt(NoOuterClipProperty, NoOuterClip ? 1 : 0);
        Material.SetFloat(CutOffProperty, CutOff);
    }
}
