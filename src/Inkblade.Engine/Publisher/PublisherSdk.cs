using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher.Overlays;

namespace Inkblade.Engine.Publisher;

/// <summary>
/// The publisher's SDK as the game calls it: start-up with progress, the remote game configuration, banner,
/// interstitial and rewarded ads, analytics events, the rate prompt and privacy consent. Like a vendor's SDK
/// it is called statically; it keeps nothing itself and speaks for the service of the loop on this thread.
/// </summary>
public static class PublisherSdk
{
    private static PublisherService Service => PublisherService.Of(GameLoop.Current);

    /// <summary>Starts the SDK; the first configuration of a run wins.</summary>
    public static void Init(PublisherConfig config) => Service.Init(config);

    public static bool IsStarted => Service.Config is not null;
    public static bool IsInitialized => Service.IsInitialized;

    /// <summary>0..1 while the SDK starts.</summary>
    public static float InitializedProgress => Service.InitializedProgress;

    /// <summary>The remote game settings bound to T by field name; the defaults of T when absent or malformed.</summary>
    public static T GetGameConfig<T>() where T : class, new() => Service.GetGameConfig<T>();

    public static string RemoteConfigPath => Service.RemoteConfigPath;
    public static string AnalyticsPath => Path.Combine(GameLoop.Current.Application.DataPath, AnalyticsLog.FileName);

    // ads
    public static float AdDisplaySeconds { get => Service.AdDisplaySeconds; set => Service.AdDisplaySeconds = value; }

    /// <summary>The interstitial pacing: the remote settings' values unless set here.</summary>
    public static InterstitialPacing Pacing { get => Service.Pacing; set => Service.Pacing = value; }
    public static bool IsBannerShown => Service.IsBannerShown;
    public static AdOverlay? CurrentAd => Service.CurrentAd;

    /// <summary>The banner, ad and rate prompt as drawn; none before anything was shown.</summary>
    public static PublisherOverlays? Overlays => Service.Overlays;
    public static void ShowBanner() => Service.SetBanner(true);
    public static void HideBanner() => Service.SetBanner(false);
    public static bool IsRewardedAvailable(string place) => Service.IsAdAvailable;
    public static bool ShowInterstitial(string place, Action? onClosed) => Service.ShowInterstitial(place, onClosed);
    public static void ShowRewarded(string place, Action<bool>? onClosed) => Service.ShowRewarded(place, onClosed);
    public static void CloseAd() => Service.CloseAd();

    public static event Action<AdOverlay>? AdShown { add => Service.AdShown += value; remove => Service.AdShown -= value; }
    public static event Action<AdOverlay>? AdClosed { add => Service.AdClosed += value; remove => Service.AdClosed -= value; }
    public static event Action<bool>? BannerChanged { add => Service.BannerChanged += value; remove => Service.BannerChanged -= value; }
    public static event Action<bool>? RatePromptChanged { add => Service.RatePromptChanged += value; remove => Service.RatePromptChanged -= value; }

    // analytics
    public static void TrackLevelStarted(int level) => Service.TrackLevelStarted(level);
    public static void TrackLevelCompleted(int level, int score) => Service.Track("level_completed", ("level", level), ("score", score));
    public static void TrackLevelFailed(int level, int score) => Service.Track("level_failed", ("level", level), ("score", score));
    public static void TrackLevelStageStarted(int level) => Service.Track("stage_started", ("level", level));
    public static void TrackLevelStageCompleted(int stage, int level) => Service.Track("stage_completed", ("stage", stage), ("level", level));
    public static void TrackLevelStageFailed(int stage, int level) => Service.Track("stage_failed", ("stage", stage), ("level", level));
    public static void TrackItem(string item) => Service.Track("item", ("item", item));
    public static void TrackEvent(string eventName) => Service.Track("custom", ("name", eventName));
    public static void TrackEvent(string eventName, int eventParam) => Service.Track("custom", ("name", eventName), ("param", eventParam));
    public static void TrackEvent(string eventName, int eventParam1, int eventParam2) =>
        Service.Track("custom", ("name", eventName), ("param", eventParam1), ("param2", eventParam2));
    public static void TrackEvent(string eventName, string eventParam) => Service.Track("custom", ("name", eventName), ("param", eventParam));

    // rate prompt, consent
    public static bool ShowRateAppPopup() => Service.ShowRatePrompt();
    public static bool IsRatePromptShown => Service.IsRatePromptShown;

    /// <summary>The player's answer to the rate prompt; agreeing opens the store page.</summary>
    public static void AnswerRatePrompt(bool rate) => Service.AnswerRatePrompt(rate);

    /// <summary>Whether privacy consent rules apply; the stand-in cannot tell, like the real SDK offline.</summary>
    public static bool? IsGdprApplicable() => null;

    public static void RevokeGdprConsent() => Service.RevokeConsent();
    public static bool IsConsentRevoked => Service.ConsentRevoked;
}
