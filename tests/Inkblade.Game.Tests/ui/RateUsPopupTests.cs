/*
 * Drives the rate-us popup inside the running interface: Open starts the flow, shortens the delay
 * between stars, shows the popup and lets half a second pass. Each test then taps or presses
 * buttons and steps the host's clock before looking at the result. Lit turns the star animations
 * into a short string, so the order of lighting can be compared at a given moment. Nothing moves
 * between steps, so each check depends on the time stepped before it.
 */
using CustomUI;
using Inkblade.Engine.Core;
using MTweens;

namespace Inkblade.Game.Tests.Ui;

public class RateUsPopupTests
{
    private static (UiFlow flow, RateUsPopup popup) Open(TestHost t, Action? onClose)
    {
        var flow = UiFlow.Start(t);
        var popup = flow.Screens.UiSharedObjects!.RateUsPopup!;
        // With 0.1 s between stars, the checks one frame, then 0.04 s and 0.14 s later see one,
        // one and two stars.
        popup.starsDelay = 0.1f;
        flow.Screens.ShowRateUs(onClose);
        t.Host.StepSeconds(0.5f);
        return (flow, popup);
    }

    /// <summary>
    /// A star counts as '*' once its animation has left the begin state, even part way through.
    /// </summary>
    private static string Lit(RateUsPopup popup) =>
        string.Concat(popup.starOnAnimations.Select(a => a!.CurrentState == MTweenState.BeginState ? '-' : '*'));

    [Fact]
    public void StarsLightOneAfterAnotherAndBringTheButtonsInAtOnce()
    {
        using var t = new TestHost();
        var (flow, popup) = Open(t, null);
        Assert.True(popup.Node.ActiveInHierarchy);
        Assert.False(popup.IsButtonsShown);   // the buttons wait their own delay

        flow.Tap(popup.starButtons[2]!);
        Assert.True(popup.IsButtonsShown);
        t.Host.Step();   // a played animation moves from the next frame on
        Assert.Equal("*----", Lit(popup));
        t.Host.StepSeconds(0.04f);
        Assert.Equal("*----", Lit(popup));
        t.Host.StepSeconds(0.1f);
        Assert.Equal("**---", Lit(popup));
        t.Host.StepSeconds(0.1f);
        Assert.Equal("***--", Lit(popup));
        t.Host.StepSeconds(0.5f);

        popup.LightStars(5);
        t.Host.StepSeconds(1f);
        Assert.Equal("*****", Lit(popup));
        // Lit shows only that the stars have started, so finishing is checked separately.
        Assert.All(popup.starOnAnimations, a => Assert.Equal(MTweenState.EndState, a!.CurrentState));
    }

    [Fact]
    public void ClosingTwiceCallsBackOnceAndThePopupSwitchesOffAfterItsAnimation()
    {
        using var t = new TestHost();
        int closed = 0;
        var (flow, popup) = Open(t, () => closed++);

        flow.Tap(popup.closeButton!);
        // Pressed directly on the button while the popup is already closing; the count must stay
        // at 1.
        popup.closeButton!.Press();
        Assert.Equal(1, closed);
        Assert.True(popup.Node.ActiveSelf);   // still playing its way out
        t.Host.StepSeconds(0.5f);
        Assert.False(popup.Node.ActiveSelf);
    }

    [Fact]
    public void RateOpensTheStorePageAndClosesWithoutACallback()
    {
        using var t = new TestHost();
        var opened = new List<string>();
        // Records the address and reports success instead of opening it.
        GameLoop.Current.Application.UrlOpener = url => { opened.Add(url); return true; };
        var (flow, popup) = Open(t, null);
        t.Host.StepSeconds(4f);   // the buttons come in by themselves
        Assert.True(popup.IsButtonsShown);

        flow.Tap(popup.rateButton!);
        t.Host.StepSeconds(0.5f);

        Assert.Equal(["market://details?id=com.inkblade.game"], opened);
        Assert.False(popup.Node.ActiveSelf);
    }
}
