/*
 * Checks how a SpriteMask reaches the graphic it cuts. The MaskedSprite sits beside a Text, gives
 * it the material of an AlphaMask and passes on the mask's rectangle as a scale and an offset,
 * along with the blend settings. The second test covers a mask with no canvas above it.
 */
using System.Numerics;
using CustomMasks;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Tests.Ui;

public class MaskTests
{
    [Fact]
    public void AMaskedGraphicMapsTheMaskImageOntoUnitSquareInCanvasSpace()
    {
        using var t = new TestHost(configure: o => o.ScreenSize = new(540, 960));
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var maskNode = new Node("Mask", canvas.Node);
        RectTransform.Of(maskNode).Place(Vector2.Zero, new Vector2(100, 200), new Vector2(400, 300));
        var mask = maskNode.AddComponent<SpriteMask>();
        mask.mask = maskNode.AddComponent<Image>();

        var panel = new Node("Panel", canvas.Node);
        var label = new Node("Label", panel);
        label.AddComponent<Text>();
        var masked = label.AddComponent<MaskedSprite>();
        masked.testMask = mask;
        masked.HardBlend = true;
        masked.CutOff = 0.3f;
        // The components need frames to create the AlphaMask and work out its values, so nothing
        // is read before this.
        t.Host.Step(2);

        var alpha = label.GetComponent<AlphaMask>()!;
        Assert.Same(alpha.Material, label.GetComponent<Text>()!.Material);
        // The mask's corners, in canvas units from the bottom-left, land on (0, 0) and (1, 1).
        var min = new Vector2(100, 200) * alpha.MaskScale + alpha.MaskOffset;
        var max = new Vector2(500, 500) * alpha.MaskScale + alpha.MaskOffset;
        Assert.True(Vector2.Distance(Vector2.Zero, min) < 1e-4f, $"min {min}");
        Assert.True(Vector2.Distance(Vector2.One, max) < 1e-4f, $"max {max}");
        Assert.Equal(1f, alpha.HardBlend);
        Assert.Equal(0.3f, alpha.CutOff);
        // Text is cut by the mask alone: the parent's rectangle clip is there but off.
        Assert.False(panel.GetComponent<RectMask>()!.Enabled);
    }

    [Fact]
    public void AMaskOutsideAnyCanvasCoversNothing()
    {
        using var t = new TestHost();
        var mask = new Node("Mask").AddComponent<SpriteMask>();
        t.Host.Step();
        // With no canvas there is no space to measure in, so the result is the empty default and
        // not an exception.
        Assert.Equal(default, mask.GetCanvasRect());
    }
}
