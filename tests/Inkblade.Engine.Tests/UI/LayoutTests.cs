/*
 * Checks the arithmetic that turns anchors, pivots, sizes, scale and rotation into rectangles, on
 * screen canvases and on canvases placed in the world. A test creates a host with a known screen
 * size, builds nodes under a UiFixture canvas, sets their properties and compares the result with
 * numbers worked out by hand. Except in the main camera test the host is not stepped, so layout
 * has to be up to date whenever it is read. ScreenRect is in pixels, while SizeDelta,
 * AnchoredPosition and CanvasRect are in canvas units, and y points up.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares to two decimals, since scaled and rotated rectangles carry float rounding that
    /// exact equality would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// With width ratio w/1080 and height ratio h/1920, the factor is widthRatio^(1 - match) *
    /// heightRatio^match. For 1920x1080 at 0.5 that is sqrt(1.7778 * 0.5625) = 1, where a plain
    /// average would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1920, 1080, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(720, 1920, 0.5f, 0.8165f)] // sqrt(2/3)
    public void ScaleFactorBlendsWidthAndHeightLogarithmically(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(w, h) });
        var canvas = UiFixture.Canvas();
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 0.0005f);
    }

    // Canvas units are the same at both sizes (1080x1920 reference); pixels follow the scale factor.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void AnchorsAndPivotsPlaceRectanglesAtEverySize(int w, int h)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(w, h) });
        var canvas = UiFixture.Canvas();
        float s = canvas.ScaleFactor;
        Rect Px(float x, float y, float width, float height) => new(x * s, y * s, width * s, height * s);

        // Top-right corner, hanging from its own top-right corner, 20 in and 30 down.
        var corner = RectTransform.Of(new Node("corner", canvas.Node));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1, 1);
        corner.AnchoredPosition = new Vector2(-20, -30);
        corner.SizeDelta = new Vector2(200, 100);
        // Right edge 1080 - 20 and top edge 1920 - 30, less the size of 200x100, leave (860,
        // 1790).
        AssertRect(Px(860, 1790, 200, 100), corner.ScreenRect);

        // Stretched over the parent with 50 / 100 margins: size delta is negative twice the margin.
        var panel = RectTransform.Of(new Node("panel", canvas.Node));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = new Vector2(-100, -200);
        AssertRect(Px(50, 100, 980, 1720), panel.ScreenRect);

        // Child of the corner, anchored at its bottom-left with the pivot at the child's centre.
        var child = RectTransform.Of(new Node("child", corner.Node));
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.AnchoredPosition = new Vector2(10, 10);
        child.SizeDelta = new Vector2(40, 20);
        // The pivot sits at (860 + 10, 1790 + 10); half of 40x20 back from there is (850, 1790).
        AssertRect(Px(850, 1790, 40, 20), child.ScreenRect);

        // Anchors spanning the parent's right half, pivot off-centre: the pivot is offset from the anchors'
        // reference point at the pivot's own fraction.
        var half = RectTransform.Of(new Node("half", panel.Node));
        half.AnchorMin = new Vector2(0.5f, 0);
        half.AnchorMax = new Vector2(1, 1);
        half.Pivot = new Vector2(0, 1);
        half.AnchoredPosition = new Vector2(5, -5);
        half.SizeDelta = new Vector2(-10, -10);
        // The panel spans x 50 to 1030 and y 100 to 1820, so the anchors span 490x1720 from x 540.
        // Less 10 each way that is 480x1710. The top-left pivot lands at (540 + 5, 1820 - 5), and
        // the bottom is 1815 - 1710 = 105.
        AssertRect(Px(545, 105, 480, 1710), half.ScreenRect);
        // Rect is relative to the pivot and unscaled: with the pivot at the top left it reaches
        // from 0 down to -1710.
        AssertRect(new Rect(0, -1710, 480, 1710), half.Rect);
    }

    [Fact]
    public void ScaleAndRotationTurnAroundThePivot()
    {
        // At the reference size one canvas unit is one pixel, so no scale factor enters the
        // numbers below.
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(1080, 1920) });
        var canvas = UiFixture.Canvas();
        var bar = RectTransform.Of(new Node("bar", canvas.Node));
        bar.AnchoredPosition = Vector2.Zero;     // centred on the canvas: pivot at (540, 960)
        bar.SizeDelta = new Vector2(400, 40);

        bar.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new Rect(140, 920, 800, 80), bar.ScreenRect);

        bar.LocalScale = Vector3.One;
        bar.LocalRotation = Rotations.Euler(0, 0, 90);
        AssertRect(new Rect(520, 760, 40, 400), bar.ScreenRect);
        Assert.True(bar.ContainsScreenPoint(new Vector2(540, 1150)));
        // This point lay inside the bar before the turn, so a test against the unrotated rectangle
        // would fail here.
        Assert.False(bar.ContainsScreenPoint(new Vector2(700, 960)));
        Assert.True(bar.ScreenToLocal(new Vector2(540, 1150), out var local));
        // The point is 190 above the pivot, which after the quarter turn is 190 along the bar's
        // own x axis.
        Assert.Equal(190, local.X, 2);
        Assert.Equal(0, local.Y, 2);
    }

    [Fact]
    public void LocalAndScreenPositionsMoveThePivot()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var canvas = UiFixture.Canvas();
        var panel = RectTransform.Of(new Node("panel", canvas.Node));
        panel.Stretch();                                   // pivot at the canvas centre (540, 960)
        var badge = RectTransform.Of(new Node("badge", panel.Node));
        badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);
        badge.SizeDelta = new Vector2(100, 100);

        // Anchored at the top-right corner: its local position is that corner relative to the parent's centre.
        Assert.Equal(new Vector3(540, 960, 0), badge.LocalPosition);
        badge.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(-540, -960), badge.AnchoredPosition);
        // The centre (540, 960) is pixel (270, 480) at a scale of 0.5, and 100 units are 50
        // pixels, hence 245 and 455.
        AssertRect(new Rect(245, 455, 50, 50), badge.ScreenRect);

        badge.ScreenPosition = new Vector2(100, 200);
        Assert.Equal(100, badge.ScreenPosition.X, 2);
        Assert.Equal(200, badge.ScreenPosition.Y, 2);
        // Pixel (100, 200) is (200, 400) in canvas units; less the parent's centre (540, 960) that
        // gives (-340, -560).
        Assert.Equal(new Vector3(-340, -560, 0), badge.LocalPosition);
    }

    [Fact]
    public void WorldCanvasFollowsItsNodeThroughTheProjection()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        // 100 px per world unit, centred, everything 5 units in front of the camera unless z < 0.
        UiProjection.Of(GameLoop.Current).WorldToScreen = p => new Vector3(270 + p.X * 100, 480 + p.Y * 100, p.Z < 0 ? -1 : 5);
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Node.Position = new Vector3(1, 2, 0);
        canvas.Node.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);

        Assert.Equal(1f, canvas.ScaleFactor, 3);
        // The node projects to pixel (370, 680). 200 units * 0.01 * 100 pixels make 200 pixels, so
        // the centred canvas starts at 370 - 100 = 270 and 680 - 50 = 630.
        AssertRect(new Rect(270, 630, 200, 100), canvas.RectTransform.ScreenRect);
        var label = UiFixture.Box(canvas.Node, "label", new Vector2(10, 10), new Vector2(20, 20));
        AssertRect(new Rect(280, 640, 20, 20), label.RectTransform.ScreenRect);

        canvas.Node.Position = new Vector3(1, 2, -3);
        // A negative z makes the projection return depth -1, which counts as behind the camera:
        // there is no layout, and the screen rectangle falls back to default.
        Assert.False(label.RectTransform.TryGetLayout(out _, out _));
        Assert.Equal(default, label.RectTransform.ScreenRect);
    }

    [Fact]
    public void WorldCanvasUsesTheMainCameraByDefault()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        // The tag marks this camera as the main one, which the canvas has to find without a
        // projection set by hand.
        var cameraNode = new Node("camera") { Tag = Rendering.Camera.MainCameraTag };
        var camera = cameraNode.AddComponent<Rendering.Camera>();
        cameraNode.Position = new Vector3(0, 0, -10);
        var canvas = UiFixture.Canvas();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Node.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        canvas.RectTransform.SizeDelta = new Vector2(100, 100);
        host.Step();

        // Straight ahead: the centre of the screen, as big as the camera makes one world unit at 10 units.
        var expected = camera.WorldToScreenPoint(new Vector3(0.01f, 0, 0)).X - 270;
        var rect = canvas.RectTransform.ScreenRect;
        Assert.Equal(270, rect.Center.X, 2);
        Assert.Equal(480, rect.Center.Y, 2);
        // One canvas unit is 0.01 world units, the distance that was projected for the expected
        // value, and the canvas is 100 units wide.
        Assert.Equal(expected * 100, rect.Width, 2);

        cameraNode.Position = new Vector3(0, 0, 10);    // now behind the camera
        Assert.False(canvas.RectTransform.TryGetLayout(out _, out _));
    }

    [Fact]
    public void CanvasRectIsMeasuredFromTheCanvasCorner()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var canvas = UiFixture.Canvas();
        var box = UiFixture.Box(canvas.Node, "box", new Vector2(100, 200), new Vector2(300, 400));
        // The 0.5 scale factor of this screen does not show in canvas units; in pixels the box
        // would start at (50, 100).
        AssertRect(new Rect(100, 200, 300, 400), box.RectTransform.CanvasRect);
        var inner = UiFixture.Box(box.Node, "inner", new Vector2(10, 20), new Vector2(30, 40));
        AssertRect(new Rect(110, 220, 30, 40), inner.RectTransform.CanvasRect);
    }
}
