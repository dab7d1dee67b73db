using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.Publisher.Overlays;
using Inkblade.Engine.Testing;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.Publisher;

// 540x960 screen: one canvas unit is half a pixel.
public sealed class PublisherOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "inkblade-overlays", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;
    private readonly List<string> _gameClicks = new();

    /// <summary>
    /// The host has to exist before the SDK starts, and initialization finishes only while frames
    /// run, hence the wait of up to one second. The 5 s ad time set afterwards is what the
    /// countdown texts expect.
    /// </summary>
    public PublisherOverlayTests()
    {
        _host = new HeadlessHost(new HostOptions { DataDir = _dir, ContentRoot = _dir, ScreenSize = new(540, 960) });
        PublisherSdk.Init(new PublisherConfig { StoreUrl = "https://store.example/app" });
        Assert.True(_host.StepUntil(() => PublisherSdk.IsInitialized, 1f));
        PublisherSdk.AdDisplaySeconds = 5f;
    }

    public void Dispose()
    {
        // The host goes first because the folder is its data directory.
        _host.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>A game screen filling the window with a button that records its clicks.</summary>
    private Button GameButton()
    {
        var canvas = new Node("GameScreen").AddComponent<Canvas>();
        var image = new Node("Play", canvas.Node).AddComponent<Image>();
        image.RectTransform.Stretch();
        var button = image.Node.AddComponent<Button>();
        button.OnClick.AddListener(() => _gameClicks.Add("play"));
        return button;
    }

    /// <summary>
    /// Press and release fall in separate frames, so the event system sees each one. By the time
    /// this returns, the click has been handled.
    /// </summary>
    private void Tap(Vector2 px)
    {
        _host.Pointer.Down(px);
        _host.Step();
        _host.Pointer.Up(px);
        _host.Step();
    }

    private void Press(Button button) => Tap(button.RectTransform().ScreenRect.Center);

    private static readonly Vector2 Middle = new(270, 480);

    /// <summary>
    /// The last value is what the reward callback must have received: false for a rewarded ad
    /// closed early, null for an interstitial, which has no such callback.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Interstitial, "AD — interstitial", "closes by itself in 5 s", null)]
    [InlineData(AdKind.Rewarded, "AD — rewarded video", "reward in 5 s", false)]
    public void AdCardCoversTheGameAndClosesThroughItsButton(AdKind kind, string mark, string countdown, bool? reward)
    {
        GameButton();
        // Removes the level and interval limits, which could otherwise refuse an interstitial in a
        // new session.
        PublisherSdk.Pacing = new InterstitialPacing { interstitialFirstLevel = 0, interstitialIntervalSeconds = 0f };
        bool closed = false;
        bool? rewarded = null;
        if (kind == AdKind.Interstitial) Assert.True(PublisherSdk.ShowInterstitial("ad_result", () => closed = true));
        else PublisherSdk.ShowRewarded("ad_skin", ok => { closed = true; rewarded = ok; });
        _host.Step();

        var card = PublisherSdk.Overlays!.Interstitial!;
        Assert.Same(PublisherSdk.CurrentAd, card.Ad);
        Assert.Equal(mark, card.MarkText.Value);
        Assert.Equal(countdown, card.Countdown.Value);
        Assert.Equal(new Rect(0, 0, 540, 960), card.Backdrop.RectTransform.ScreenRect);

        // The game under the card gets nothing, anywhere.
        Tap(Middle);
        // A second tap near a corner shows that the whole screen is covered, not just the card in
        // the middle.
        Tap(new Vector2(10, 950));
        Assert.Empty(_gameClicks);
        Assert.True(GameLoop.Current.EventSystem.IsPointerOverUI());
        _host.StepSeconds(2f);   // 2.1 s of the 5 gone
        // About 2.9 s remain and the text shows 3. The replacement works because the digit 5
        // occurs only once in either text.
        Assert.Equal(countdown.Replace("5", "3"), card.Countdown.Value);

        Press(card.CloseButton);
        Assert.True(closed);
        Assert.Equal(reward, rewarded);
        Assert.Null(PublisherSdk.CurrentAd);
        Assert.Null(PublisherSdk.Overlays.Interstitial);
        Assert.False(card.IsAlive());

        // The same tap that was blocked before now reaches the game, so nothing invisible was left
        // behind.
        Tap(Middle);
        Assert.Equal(new[] { "play" }, _gameClicks);
    }

    [Fact]
    public void AdCardGoesWhenTheAdClosesByItselfAndANewAdGetsAFreshCard()
    {
        PublisherSdk.AdDisplaySeconds = 1f;
        PublisherSdk.Pacing = new InterstitialPacing { interstitialFirstLevel = 0, interstitialIntervalSeconds = 0f };
        PublisherSdk.ShowInterstitial("first", null);
        _host.Step();
        var first = PublisherSdk.Overlays!.Interstitial!;

        // Slightly longer than the 1 s display time, so the ad ends without a press on its button.
        _host.StepSeconds(1.1f);
        Assert.Null(PublisherSdk.CurrentAd);
        Assert.False(first.IsAlive());

        PublisherSdk.ShowInterstitial("second", null);
        _host.Step();
        var second = PublisherSdk.Overlays.Interstitial!;
        // A reused view could still show the first ad's state, so the second ad must get a new
        // one.
        Assert.NotSame(first, second);
        Assert.Equal("second", second.Ad.Place);
    }

    [Fact]
    public void BannerIsASlimStripAtTheBottomThatBlocksOnlyWhereItLies()
    {
        GameButton();
        PublisherSdk.ShowBanner();
        _host.Step();
        var banner = PublisherSdk.Overlays!.Banner!;
        Assert.Equal(BannerOverlayView.Mark, banner.Caption.Value);
        var strip = banner.Strip.RectTransform.ScreenRect;
        // Screen y runs upwards from the bottom edge, so the strip covers y from 0 to 64. The taps
        // at 30 and 100 below lie on either side of its upper edge.
        Assert.Equal(new Rect(0, 0, 540, 64), strip);

        Tap(new Vector2(270, 30));    // on the strip
        Assert.Empty(_gameClicks);
        Tap(new Vector2(270, 100));   // just above it
        Assert.Single(_gameClicks);

        // It stays through scene loads, and goes when the SDK hides it.
        _host.Scene.DestroyAllExceptSurvivors();
        _host.Step();
        Assert.True(banner.IsAlive());
        PublisherSdk.HideBanner();
        _host.Step();
        Assert.Null(PublisherSdk.Overlays.Banner);
        Assert.False(banner.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RatePromptIsADialogAnsweredThroughItsButtons(bool rate)
    {
        var opened = new List<string>();
        // Catches the address instead of opening a browser, and reports success to the caller.
        GameLoop.Current.Application.UrlOpener = url => { opened.Add(url); return true; };
        GameButton();
        PublisherSdk.ShowBanner();
        Assert.True(PublisherSdk.ShowRateAppPopup());
        _host.Step();
        var dialog = PublisherSdk.Overlays!.RatePrompt!;

        // Tapping outside the dialog must neither dismiss it nor reach the game; only its buttons
        // give an answer.
        Tap(new Vector2(20, 900));    // the dimmed screen around the dialog
        Assert.Same(dialog.Backdrop, GameLoop.Current.EventSystem.Raycast(new Vector2(270, 30)));  // over the banner too
        Assert.True(PublisherSdk.IsRatePromptShown);
        Assert.Empty(_gameClicks);

        Press(rate ? dialog.RateButton : dialog.LaterButton);
        Assert.False(PublisherSdk.IsRatePromptShown);
        Assert.False(dialog.IsAlive());
        // Both buttons close the dialog, but only the rate button opens the store address given to
        // the SDK in the constructor.
        Assert.Equal(rate ? new[] { "https://store.example/app" } : Array.Empty<string>(), opened);
        Assert.True(PublisherSdk.Overlays.Banner.IsAlive());
    }
}
