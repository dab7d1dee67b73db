using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Finds the button to press after a won level: the result screen's complete button (or the rate-us popup's
/// close button while it is up) once it is fully shown and really the top element under the finger.
/// </summary>
public sealed class ResultButtonFinder
{
    public bool TryFind(out Vector2 px)
    {
        var scene = GameLoop.Current.Scene;
        // The rate-us popup over the result card is dismissed first, as a player would.
        var popup = scene.FindComponent<RateUsPopup>();
        var button = popup.IsAlive() && popup.Node.ActiveInHierarchy
            ? popup.closeButton
            : scene.FindComponent<ResultScreen>()?.completeButton ?? scene.FindComponent<ResultScreenBonus>()?.completeButton;
        return TryLocate(button, out px);
    }

    /// <summary>The centre of a button that is shown, pressable and really the top element there.</summary>
    public static bool TryLocate(Button? button, out Vector2 px)
    {
        px = default;
        if (!button.IsAlive() || !button.Node.ActiveInHierarchy || !button.IsInteractable() || !FullyShown(button.Node)) return false;
        var rect = RectTransform.Of(button.Node).ScreenRect;
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        var top = button.Loop.EventSystem.Raycast(center);
        if (top is null || top.Node.GetComponentInParent<Button>() != button) return false;
        px = center;
        return true;
    }

    /// <summary>No fading group above it is still see-through.</summary>
    private static bool FullyShown(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g && g.Alpha < 0.95f) return false;
        return true;
    }
}
