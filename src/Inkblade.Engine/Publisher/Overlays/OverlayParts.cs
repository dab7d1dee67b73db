using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>Builders for the overlays' own elements: big pill buttons and full-width bands.</summary>
internal static class OverlayParts
{
    /// <summary>A pill-shaped button with a centred caption.</summary>
    public static Button Pill(Node parent, string name, string caption, Color color, float captionSize = 60) =>
        UiParts.CaptionButton(parent, name, caption, color, OverlayStyle.PillHeight * 0.5f, captionSize, OverlayStyle.Light).Button;

    /// <summary>Spans the parent's width between two heights measured from its bottom.</summary>
    public static void Band(RectTransform rect, float inset, float bottom, float top) =>
        rect.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(inset, bottom), new Vector2(-inset, top));

    /// <summary>Spans the parent's width between two depths measured from its top.</summary>
    public static void BandFromTop(RectTransform rect, float inset, float top, float bottom) =>
        rect.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(inset, -bottom), new Vector2(-inset, -top));
}
