using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>Builders for the engine's own screens: plain boxes, bold labels and captioned buttons.</summary>
internal static class UiParts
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

    /// <summary>A rounded button with a caption filling it; the box is the button's target graphic.</summary>
    public static (Button Button, Text Caption, Image Box) CaptionButton(
        Node parent, string name, string caption, Color color, float corner, float captionSize, Color captionColor)
    {
        var image = Box(parent, name, color, corner);
        var button = image.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Label(image.Node, "Caption", caption, captionSize, captionColor);
        text.RectTransform.Stretch();
        return (button, text, image);
    }
}
