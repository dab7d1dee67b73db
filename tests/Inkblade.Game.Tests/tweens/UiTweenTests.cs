/*
 * Checks the tweens that act on canvas elements: position, scale, colour, group alpha and
 * rotation. Element builds a canvas with one image, and Tween adds a tween driven by the shared
 * overshooting curve. Running that one curve through several kinds shows which follow it past the
 * end and which stop there. Each test needs its HeadlessHost open before it calls these helpers.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

public class UiTweenTests
{
    /// <summary>
    /// Rises in a straight line to 1.2 at time 1, so an end state asks for 20% more than the full
    /// change.
    /// </summary>
    private static readonly AnimationCurve Overshoot = AnimationCurve.Linear(0, 0, 1, 1.2f);

    private static (Canvas canvas, Image image) Element()
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var node = new Node("element", canvas.Node);
        // Anchored at the canvas centre with no offset, so the local position starts from zero.
        RectTransform.Of(node).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        return (canvas, node.AddComponent<Image>());
    }

    private static T Tween<T>(Node on) where T : MTween, new()
    {
        var t = on.AddComponent<T>();
        t.easingMethod = EasingMethod.Curve;
        t.currentCurve = Overshoot;
        return t;
    }

    [Fact]
    public void PositionAndScaleOvershootWithTheCurve()
    {
        using var host = new HeadlessHost();
        var (_, image) = Element();
        var position = Tween<MTweenUIPosition>(image.Node);
        position.target = image.RectTransform;
        position.endPosition = new(100, 50, 0);
        var scale = Tween<MTweenUIScale>(image.Node);
        scale.target = image.RectTransform;
        scale.startScale = Vector3.One;
        scale.endScale = new(2, 2, 1);

        position.SetEndState();
        scale.SetEndState();

        // 100 * 1.2 = 120 and 50 * 1.2 = 60. Below, the scale is 1 + 1 * 1.2 = 2.2, with Z
        // unchanged because both its ends are 1.
        Assert.Equal(new Vector3(120, 60, 0), image.RectTransform.LocalPosition);
        Assert.Equal(new Vector3(2.2f, 2.2f, 1f), image.RectTransform.LocalScale);
    }

    [Fact]
    public void WorldPositionPlacesThePivotInScreenPixels()
    {
        using var host = new HeadlessHost();
        var (_, image) = Element();
        var position = image.Node.AddComponent<MTweenUIPosition>();
        position.target = image.RectTransform;
        position.space = MTweens.Space.World;
        position.startPosition = position.endPosition = new(100, 200, 0);
        position.SetEndState();
        var screen = image.RectTransform.ScreenPosition;
        Assert.True(Vector2.Distance(new Vector2(100, 200), screen) < 0.01f, $"pivot at {screen}");
    }

    [Fact]
    public void ColourAndAlphaStopAtTheirEndsWithTheSameCurve()
    {
        using var host = new HeadlessHost();
        var (canvas, image) = Element();
        var colour = Tween<MTweenUIColor>(image.Node);
        colour.target = image;
        colour.startColor = Color.Black;
        colour.endColor = new Color(1, 0.5f, 0, 1);
        var group = canvas.Node.AddComponent<CanvasGroup>();
        var fade = Tween<MTweenCanvasGroup>(canvas.Node);
        fade.target = group;
        fade.startAlpha = 0.2f;
        fade.endAlpha = 0.6f;

        colour.SetEndState();
        fade.SetEndState();
        // The factor 1.2 must be cut to 1 here. Left alone, it would take the alpha to 0.2 + 0.4 *
        // 1.2 = 0.68 rather than 0.6.
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.Color);
        Assert.Equal(0.6f, group.Alpha, 5);

        // With the curve method chosen but no curve set, the factor is the plain time: 0.5 gives
        // half the colour, and 0.2 + 0.4 * 0.5 = 0.4 for the alpha.
        colour.currentCurve = null;
        fade.currentCurve = null;
        colour.SetTime(0.5f);
        fade.SetTime(0.5f);
        Assert.Equal(new Color(0.5f, 0.25f, 0, 1), colour.Color);
        Assert.Equal(0.4f, group.Alpha, 5);
    }

    [Fact]
    public void UiRotationUsesTheSameEulerInterpolation()
    {
        using var host = new HeadlessHost();
        var (_, image) = Element();
        var rotation = image.Node.AddComponent<MTweenUIRotation>();
        rotation.target = image.RectTransform;
        rotation.startRotation = new(90, 0, 0);
        rotation.endRotation = new(0, 90, 0);
        rotation.SetTime(0.5f);
        // Halfway along the arc between two perpendicular triples of length 90, each component is
        // 90 / √2 = 63.63961. Averaging the angles would give 45 and 45.
        Assert.True(Rotations.Angle(image.Node.LocalRotation, Rotations.Euler(63.63961f, 63.63961f, 0)) < 0.01f);
    }
}
