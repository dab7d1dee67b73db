using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>Builders for the overlays' elements: plain boxes, bold labels and big rounded buttons.</summary>
internal static class OverlayParts
{
    public static Image Box(Node parent, string name, Color color, float corner = 0)
    {
        var image = new Node(name, parent).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>A label that lets the pointer through to the element under it.</summary>
    public static Text Label(Node parent, string name, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = new Node(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = true;
        return text;
    }

    /// <summary>A pill-shaped button with a centred caption.</summary>
    public static Button Pill(Node parent, string name, string caption, Color color, float captionSize = 60)
    {
        var image = Box(parent, name, color, OverlayStyle.PillHeight * 0.5f);
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(image.Node, "Caption", caption, captionSize, OverlayStyle.Light).RectTransform.Stretch();
        return button;
    }

    /// <summary>Spans the parent's width between two heights measured from its bottom.</summary>
    public static void Band(RectTransform rect, float inset, float bottom, float top) =>
        rect.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(inset, bottom), new Vector2(-inset, top));

    /// <summary>Spans the parent's width between two depths measured from its top.</summary>
    public static void BandFromTop(RectTransform rect, float inset, float top, float bottom) =>
        rect.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(inset, -bottom), new Vector2(-inset, -top));
}
