/*
 * Tests that an interstitial on screen keeps touches from the drawing floor. The same stroke is
 * made twice, first under the ad and then after its close button has been pressed, so the ad is
 * the only difference.
 */
using System.Numerics;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Tests.Control;

namespace Inkblade.Game.Tests.Debug;

public class AdOverlayInputTests
{
    [Fact]
    public void NoPathIsDrawnUnderAnInterstitialAndDrawingWorksOnceItIsClosed()
    {
        using var f = new ControlFixture(withSdk: true);
        // Long enough that the ad doesn't run out during the test; only the close button ends it.
        PublisherSdk.AdDisplaySeconds = 30f;
        PublisherSdk.Pacing = new InterstitialPacing { interstitialFirstLevel = 0 };
        Assert.True(VelmoraManager.Instance!.ShowInterstitial("ad_interstitial_result"));
        f.T.Host.Step();

        f.Stroke(new Vector2(0f, 1f), new Vector2(1f, 2f));
        // One position means that nothing is drawn: the path holds just its starting point.
        Assert.Single(f.Floor.positions);
        Assert.Equal(DrawingState.Default, f.Floor.currentState.Value);

        var close = PublisherSdk.Overlays!.Interstitial!.CloseButton.RectTransform().ScreenRect.Center;
        // Down and up get a step each, so that the host sees them in separate frames.
        f.T.Host.Pointer.Down(close);
        f.T.Host.Step();
        f.T.Host.Pointer.Up(close);
        f.T.Host.Step();
        Assert.Null(PublisherSdk.CurrentAd);
        Assert.Single(f.Floor.positions);   // the press on the close button drew nothing either

        f.Stroke(new Vector2(0f, 1f), new Vector2(1f, 2f));
        Assert.True(f.Floor.positions.Count > 1);
    }
}
