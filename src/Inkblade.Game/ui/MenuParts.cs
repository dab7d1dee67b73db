using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using S = CustomUI.MenuStyle;

namespace CustomUI;

/// <summary>Builders for the pause menu's elements: boxes, bold labels and big rounded buttons.</summary>
internal static class MenuParts
{
    public static Image Box(Node parent, string name, Color color, float corner = 0) => UiParts.Box(parent, name, color, corner);

    public static Text Label(Node parent, string name, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiParts.Label(parent, name, value, size, color, alignment);

    /// <summary>A pill-shaped button with its caption; the pill is the button's graphic.</summary>
    public static (Button Button, Text Caption) Pill(Node parent, string name, string caption, Color color, float captionSize = S.ButtonTextSize)
    {
        var (button, text, _) = UiParts.CaptionButton(parent, name, caption, color, S.ButtonHeight * 0.5f, captionSize, S.Light);
        return (button, text);
    }

    /// <summary>Spans the parent's width at a depth from its top.</summary>
    public static void Band(RectTransform rect, float inset, float top, float height) =>
        rect.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(inset, -top - height), new Vector2(-inset, -top));

    /// <summary>A fixed width hugging the parent's right edge, from <paramref name="right"/> in, full height.</summary>
    public static void Right(RectTransform rect, float right, float width) =>
        rect.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(-right - width, 0), new Vector2(-right, 0));
}
