/*
 * Gathers the publisher settings and passes them to PublisherSdk. LoadingScreen calls init in its
 * Awake, then polls PublisherSdk.IsInitialized before it moves on, so init only begins the
 * start-up.
 */
using Inkblade.Engine.Publisher;

namespace Inkblade.Game.Core;

/// <summary>Starts the publisher SDK once per run with the app's configuration.</summary>
public static class VelmoraApp
{
    public const string AD_INTERSTITIAL = "ad_interstitial";
    public const string AD_REWARDED = "ad_rewarded";
    public const string AD_INTERSTITIAL_RESULT = "ad_interstitial_result";
    public const string AD_REWARDED_SKIN = "ad_rewarded_skin";

    public static readonly bool notificationsEnabled = false;

    public static string AndroidAppKey => VelmoraAppSettings.Instance.AndroidAppKey;
    public static string IosAppKey => VelmoraAppSettings.Instance.IosAppKey;

    /// <summary>Builds the configuration and starts the SDK; later calls in the same run do nothing.</summary>
    public static void init()
    {
        // The SDK's own flag is the guard; no state is kept here.
        if (PublisherSdk.IsStarted) return;
        // When no settings resource loads, this is an instance with constructor defaults and a
        // logged warning, and the start goes ahead with it.
        var settings = VelmoraAppSettings.Instance;
        // Only the two keys are set here; the ad unit ids read below keep the values VelmoraConfig
        // starts with.
        var config = new VelmoraConfig
        {
            appKey = settings.AndroidAppKey,
            attributionApiKey = settings.AttributionApiKey,
        };
        PublisherSdk.Init(new PublisherConfig
        {
            AppKey = config.appKey,
            BannerAdUnitId = config.bannerAdUnitId,
            InterstitialAdUnitId = config.interstitialAdUnitId,
            RewardedAdUnitId = config.rewardedAdUnitId,
            AttributionApiKey = config.attributionApiKey,
            StoreUrl = settings.StoreUrl,
        });
    }
}
