using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Editor;

/// <summary>The editor's interface pieces: panels, labels and flat buttons, placed from their parent's top-left corner.</summary>
public static class EditorParts
{
    public static readonly Color Panel = new(0.11f, 0.12f, 0.16f);
    public static readonly Color Card = new(0.97f, 0.95f, 0.9f);
    public static readonly Color Ink = new(0.16f, 0.18f, 0.23f);
    public static readonly Color Light = new(0.96f, 0.96f, 0.98f);
    public static readonly Color Dim = new(0.66f, 0.69f, 0.75f);
    public static readonly Color Button = new(0.25f, 0.28f, 0.34f);
    public static readonly Color Go = new(1f, 0.48f, 0.24f);
    public static readonly Color Check = new(0.3f, 0.68f, 0.47f);
    public static readonly Color Armed = new(1f, 0.82f, 0.25f);

    public static Image Box(Node parent, string name, Color color, float corner = 0) => UiParts.Box(parent, name, color, corner);

    public static Text Label(Node parent, string name, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleLeft, bool bold = true) =>
        UiParts.Label(parent, name, value, size, color, alignment, bold);

    /// <summary>A flat rounded button with a centred caption.</summary>
    public static (Button Button, Image Back, Text Caption) Flat(Node parent, string name, string caption, Color color, float textSize, Action onClick)
    {
        var (button, text, back) = UiParts.CaptionButton(parent, name, caption, color, 12, textSize, Light);
        button.OnClick.AddListener(onClick);
        return (button, back, text);
    }

    /// <summary>Places an element by its top-left corner in its parent, canvas units, y down.</summary>
    public static void Put(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
    }

    public static void Put(Component c, float x, float y, float width, float height) => Put(RectTransform.Of(c.Node), x, y, width, height);

    /// <summary>Breaks a line of text into lines of at most so many characters, at spaces where it can.</summary>
    public static string Wrap(string text, int width, int maxLines)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var rest = paragraph;
            while (rest.Length > width && lines.Count < maxLines)
            {
                // At a space, else after a folder's slash (paths are long), else where the line is full.
                int cut = rest.LastIndexOf(' ', width);
                if (cut < width / 2) cut = rest.LastIndexOf('/', width - 1) + 1;
                if (cut < width / 2) cut = width;
                lines.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }
            if (lines.Count < maxLines) lines.Add(rest);
        }
        if (lines.Count > maxLines) lines.RemoveRange(maxLines, lines.Count - maxLines);
        return string.Join('\n', lines);
    }
}
