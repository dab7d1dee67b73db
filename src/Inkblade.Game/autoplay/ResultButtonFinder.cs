using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Finds the button to press after a won level: an interactable button of the result screen, fully shown, whose
/// centre is really the top element under the finger.
/// </summary>
public sealed class ResultButtonFinder
{
    private readonly List<Button> _buttons = new();

    public bool TryFind(out Vector2 px)
    {
        px = default;
        var roots = GameLoop.Current.Scene.Roots;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(_buttons);
            for (int i = 0; i < _buttons.Count; i++)
            {
                var b = _buttons[i];
                if (!b.IsInteractable() || !OnResultScreen(b.Node) || !FullyShown(b.Node)) continue;
                var rect = RectTransform.Of(b.Node).ScreenRect;
                var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                var top = EventSystem.Current.Raycast(center);
                if (top is null || top.Node.GetComponentInParent<Button>() != b) continue;
                px = center;
                _buttons.Clear();
                return true;
            }
            _buttons.Clear();
        }
        return false;
    }

    private static bool OnResultScreen(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.Name.StartsWith("ResultScreen", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>No fading group above it is still see-through.</summary>
    private static bool FullyShown(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g && g.Alpha < 0.95f) return false;
        return true;
    }
}
