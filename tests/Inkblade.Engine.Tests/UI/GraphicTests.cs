/*
 * Checks what UI graphics draw with: the rectangle an Image fills, the loading of image files, and
 * the material an AlphaMask hands to another component on its node. The rectangle tests call
 * DrawnRect on a bare Image and need no host, while the file test creates one for its log and the
 * mask test for its layout.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.UI;

public class GraphicTests
{
    /// <summary>
    /// On a 200x100 rectangle a horizontal amount of 0.25 leaves 200 * 0.25 = 50 of the width;
    /// origin 0 keeps it at x 0 and origin 1 moves it to 200 - 50 = 150. Vertical does the same
    /// with the height, origin 0 starting at y 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150, 0, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 0, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 50, 200, 50)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 0, 0, 200, 100)]    // clamped to full
    public void FilledImageDrawsItsShare(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount };
        Assert.Equal(new Rect(x, y, w, h), image.DrawnRect(new Rect(0, 0, 200, 100)));
    }

    [Fact]
    public void PreserveAspectCentresTheTextureInsideTheRectangle()
    {
        var texture = UiTexture.FromPixels(2, 1, new Color32[2]);
        var image = new Image { Texture = texture, PreserveAspect = true };
        // The 2:1 texture fits at 100x50, and the spare 50 in height is split evenly, which gives
        // y 25.
        Assert.Equal(new Rect(0, 25, 100, 50), image.DrawnRect(new Rect(0, 0, 100, 100)));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        // The fill is taken from the fitted rectangle, not the full one: half of 100 wide, still
        // 50 high at y 25.
        Assert.Equal(new Rect(0, 25, 50, 50), image.DrawnRect(new Rect(0, 0, 100, 100)));
    }

    [Fact]
    public void BrokenImageFileIsReportedByName()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Path.GetTempPath(), $"not-a-png-{Guid.NewGuid():N}.png");
        File.WriteAllText(path, "this is text, not an image; long enough to read a header");
        try
        {
            Assert.Null(UiTexture.FromFile(path));
            Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(path) && l.Text.Contains("not a PNG"));
            Assert.Null(UiTexture.FromFile(path + ".missing"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void AlphaMaskMapsItsCanvasRectangleOntoTheWholeMask()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var canvas = UiFixture.Canvas();
        var area = UiFixture.Box(canvas.Node, "area", new Vector2(100, 200), new Vector2(300, 400));
        var label = new Node("label", area.Node).AddComponent<Text>();
        var image = label.Node.AddComponent<Image>();
        var mask = label.Node.AddComponent<AlphaMask>();
        mask.HardBlend = 1;
        mask.FlipAlphaMask = true;
        mask.FitTo(area.RectTransform.CanvasRect);
        host.Step();

        // The text takes the mask when a node has both.
        Assert.Same(mask.Material, label.Material);
        Assert.Null(image.Material);
        var m = label.Material!;
        Assert.Equal(AlphaMask.ShaderName, m.ShaderName);
        var scale = m.GetTextureScale(AlphaMask.MaskProperty);
        var offset = m.GetTextureOffset(AlphaMask.MaskProperty);
        // Canvas position * scale + offset gives the mask coordinate. For x that means a scale of
        // 1/300 and an offset of -1/3, so 100 maps to 0 and 400 to 1.
        var uvMin = new Vector2(100, 200) * scale + offset;
        var uvMax = new Vector2(400, 600) * scale + offset;
        Assert.Equal(0, uvMin.X, 4);
        Assert.Equal(0, uvMin.Y, 4);
        Assert.Equal(1, uvMax.X, 4);
        Assert.Equal(1, uvMax.Y, 4);
        Assert.Equal(1f, m.GetFloat(AlphaMask.HardBlendProperty));
        Assert.Equal(1, m.GetInt(AlphaMask.FlipProperty));
        Assert.Equal(0, m.GetInt(AlphaMask.NoOuterClipProperty));

        mask.Enabled = false;
        // No step in between: the material has to be gone as soon as the mask is disabled.
        Assert.Null(label.Material);
    }
}
