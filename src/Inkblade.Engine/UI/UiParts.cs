using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>Builders for interface screens, the engine's and the game's: plain boxes, labels and captioned buttons.</summary>
public static class UiParts
{
    public static Image Box(Node parent, string name, Color color, float corner = 0)
    {
        var image = new Node(name, parent).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return image;
    }

    /// <summary>A label, bold unless asked otherwise.</summary>
    public static Text Label(Node parent, string name, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true)
    {
        var text = new Node(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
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
