/*
 * Builds the demo's canvas in one call and registers live controls for it with the static
 * DebugPanel. Build makes the plain images through Box, while the lambdas it gives the panel keep
 * hold of the canvas and the fill image, so the panel reads and changes the same objects that are
 * on screen. DebugToggle, a component on the canvas node, polls the right mouse button and flips
 * the panel.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Debugging;
using Inkblade.Engine.Input;
using Inkblade.Engine.UI;

namespace Inkblade;

/// <summary>The demo scene's interface: level cells, a label, a progress bar, and the debug panel on right click.</summary>
internal static class DemoInterface
{
    private static readonly Color Orange = new(1f, 0.72f, 0.3f);
    private static readonly Color Slate = new(0.23f, 0.26f, 0.34f);
    private static readonly Color Pale = new(1f, 1f, 1f, 0.85f);

    public static Canvas Build()
    {
        var canvas = new Node("DemoInterface").AddComponent<Canvas>();
        canvas.SortOrder = 10;

        for (int i = 0; i < 5; i++)
        {
            var cell = Box(canvas.Node, $"Cell{i}", i < 2 ? Orange : Pale, 30);
            // The x offsets run -320, -160, 0, 160, 320, so the row is centred on the top-middle
            // anchor with gaps of 160 - 120 = 40.
            cell.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(-320 + i * 160, -70), new Vector2(120, 60));
            cell.RectTransform.Pivot = new Vector2(0.5f, 1);
        }

        var label = new Node("Level", canvas.Node).AddComponent<Text>();
        label.RectTransform.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(0, -260), new Vector2(0, -150));
        label.Value = "LEVEL 1";
        label.FontSize = 84;
        label.Color = Slate;

        var bar = Box(canvas.Node, "Progress", Pale, 24);
        bar.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(640, 48));
        bar.RectTransform.Pivot = new Vector2(0.5f, 1);
        var fill = Box(bar.Node, "Fill", Orange, 24);
        // As a stretched child of the bar, the fill takes its size from the bar; FillAmount alone
        // decides how much of it shows.
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0.4f;
        fill.RaycastTarget = false;

        var hint = new Node("Hint", canvas.Node).AddComponent<Text>();
        hint.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0, 80), new Vector2(0, 180));
        hint.Value = "Right click: debug panel";
        hint.FontSize = 44;
        hint.Color = Slate;

        canvas.Node.AddComponent<DebugToggle>();
        DebugPanel.AddNumber("Demo", "Progress", () => fill.FillAmount, v => fill.FillAmount = v, 0.1f);
        // Cell0 answers for the whole row, and the setter writes all five. The names and the count
        // must match the loop that made the cells, since a failed Find is dereferenced here.
        DebugPanel.AddToggle("Demo", "Cells", () => canvas.Node.Find("Cell0")!.ActiveSelf, v =>
        {
            for (int i = 0; i < 5; i++) canvas.Node.Find($"Cell{i}")!.SetActive(v);
        });
        DebugPanel.AddChoice("Demo", "FillMethod", () => fill.FillMethod, v => fill.FillMethod = v);
        DebugPanel.AddAction("Demo", "Close", DebugPanel.Hide);
        if (Environment.GetEnvironmentVariable("INKBLADE_DEMO_PANEL") == "1") DebugPanel.Show();
        return canvas;
    }

    private static Image Box(Node parent, string name, Color color, float radius)
    {
        var image = new Node(name, parent).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private sealed class DebugToggle : Component
    {
        protected override void Update()
        {
            if (Loop.Input.GetMouseButtonDown(1)) DebugPanel.Toggle();
        }
    }
}
