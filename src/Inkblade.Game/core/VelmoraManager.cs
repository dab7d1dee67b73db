/*
 * Passes the game's ad, analytics, rating and consent calls on to PublisherSdk, writing a debug
 * line for most of them first. Ad calls also keep three flags that tell the rest of the game which
 * kind of ad was asked for. Where a close callback is wrapped, the flag drops before the caller's
 * own callback runs. The tracking methods hold no state and forward their arguments unchanged. Log
 * lines pass one gate, LogsWanted, which needs both showLogs and a logger that keeps debug lines.
 */
using System.Globalization;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;
using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>The game's one way to the publisher SDK: ads and analytics, each call logged.</summary>
public sealed class VelmoraManager : SceneSingleton<VelmoraManager>
{
    public bool showLogs = true;
    public bool showDebugAds;
    public float stageInterstitialDelay = 0.5f;

    private bool isBannerActive;
    private bool isInterstitialActive;
    private bool isVideoActive;

    public float StageInterstitialDelay => stageInterstitialDelay;
    /// <summary>
    /// Tells what was last requested through ShowBanner or HideBanner, not whether the SDK has a
    /// banner on screen.
    /// </summary>
    public bool IsBannerActive => isBannerActive;

    public bool IsInterstitialActive
    {
        get => isInterstitialActive;
        set => isInterstitialActive = value;
    }

    public bool IsVideoActive
    {
        get => isVideoActive;
        set => isVideoActive = value;
    }

    /// <summary>
    /// Asked of the SDK on each read, so there is no copy here to keep in step.
    /// </summary>
    public bool IsInitialized => PublisherSdk.IsInitialized;

    public void ShowBanner()
    {
        Write("-----[Velmora]: ShowBanner");
        isBannerActive = true;
        PublisherSdk.ShowBanner();
    }

    public void HideBanner()
    {
        Write("-----[Velmora]: HideBanner");
        isBannerActive = false;
        PublisherSdk.HideBanner();
    }

    public bool ShowInterstitial(string place)
    {
        Write("-----[Velmora]: ShowInterstitial  place:" + place);
        isInterstitialActive = true;
        return PublisherSdk.ShowInterstitial(place, null);
    }

    public bool ShowInterstitial(string place, Action? onClosed)
    {
        Write("-----[Velmora]: ShowInterstitial  place:" + place);
        // Raised before the SDK call: if the close callback ran inside that call, raising the flag
        // afterwards would leave it true with the ad already closed.
        isInterstitialActive = true;
        return PublisherSdk.ShowInterstitial(place, () =>
        {
            // Lowered before onClosed, so the caller's code sees the ad as over. If that code
            // shows another interstitial, the flag it raises is not wiped out on return.
            isInterstitialActive = false;
            onClosed?.Invoke();
        });
    }

    public bool IsRewardedAvailable(string place)
    {
        // The SDK is asked before logging because the line includes the answer.
        bool result = PublisherSdk.IsRewardedAvailable(place);
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: IsRewardedAvailable  place:{0}  result:{1}", place, result));
        return result;
    }

    /// <summary>
    /// The success value reaches onClosed as the SDK reports it, and a null onClosed is allowed.
    /// The flag follows the same order as for interstitials: up before the call, down before the
    /// caller's code.
    /// </summary>
    public void ShowRewarded(string place, Action<bool>? onClosed)
    {
        Write("-----[Velmora]: ShowRewarded  place:" + place);
        isVideoActive = true;
        PublisherSdk.ShowRewarded(place, success =>
        {
            isVideoActive = false;
            onClosed?.Invoke(success);
        });
    }

    public void TrackLevelStarted(int level)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackLevelStarted  level:{0}", level));
        PublisherSdk.TrackLevelStarted(level);
    }

    public void TrackLevelCompleted(int level, int score)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackLevelCompleted  level:{0} score:{1}", level, score));
        PublisherSdk.TrackLevelCompleted(level, score);
    }

    public void TrackLevelFailed(int level, int score)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackLevelFailed  level:{0} score:{1}", level, score));
        PublisherSdk.TrackLevelFailed(level, score);
    }

    public void TrackStageStarted(int level)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackStageStarted  level:{0}", level));
        PublisherSdk.TrackLevelStageStarted(level);
    }

    /// <summary>
    /// Takes the stage first and the level second, while TrackLevelCompleted starts with the level.
    /// Both are plain ints, so swapped arguments would compile and be reported wrongly.
    /// </summary>
    public void TrackStageCompleted(int stage, int level)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackStageCompleted  stage:{0} level:{1}", stage, level));
        PublisherSdk.TrackLevelStageCompleted(stage, level);
    }

    public void TrackStageFailed(int stage, int level)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackStageFailed  stage:{0} level:{1}", stage, level));
        PublisherSdk.TrackLevelStageFailed(stage, level);
    }

    public void TrackItem(string item)
    {
        Write("-----[Velmora]: TrackItem  item:" + item);
        PublisherSdk.TrackItem(item);
    }

    public void TrackEvent(string eventName)
    {
        Write("-----[Velmora]: TrackEvent  eventName:" + eventName);
        PublisherSdk.TrackEvent(eventName);
    }

    public void TrackEvent(string eventName, int eventParam)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackEvent  eventName:{0}  eventParam:{1}", eventName, eventParam));
        PublisherSdk.TrackEvent(eventName, eventParam);
    }

    public void TrackEvent(string eventName, int eventParam1, int eventParam2)
    {
        if (LogsWanted) Log.Debug(Format("-----[Velmora]: TrackEvent  eventName:{0}  eventParam:{1}  eventParam2:{2}", eventName, eventParam1, eventParam2));
        PublisherSdk.TrackEvent(eventName, eventParam1, eventParam2);
    }

    public void TrackEvent(string eventName, string eventParam)
    {
        Write("-----[Velmora]: TrackEvent  eventName:" + eventName + "  eventParam:" + eventParam);
        PublisherSdk.TrackEvent(eventName, eventParam);
    }

    public bool ShowRateAppPopup()
    {
        Write("-----[Velmora]: ShowRateAppPopup");
        return PublisherSdk.ShowRateAppPopup();
    }

    /// <summary>
    /// The SDK's answer is passed on as it is, null included, so a caller has three cases to
    /// handle.
    /// </summary>
    public bool? IsGdprApplicable() => PublisherSdk.IsGdprApplicable();

    public void RevokeGdprConsent() => PublisherSdk.RevokeGdprConsent();

    // Built only when shown and something keeps debug lines: the calls come in the middle of play.
    private bool LogsWanted => showLogs && Log.Wants(LogLevel.Debug);

    /// <summary>
    /// The caller has already put the line together by now, so lines with numbers test LogsWanted
    /// themselves and call Format only after that.
    /// </summary>
    private void Write(string line)
    {
        if (LogsWanted) Log.Debug(line);
    }

    /// <summary>
    /// The invariant culture keeps numbers written alike whatever the device's language. Each call
    /// allocates an argument array and boxes the ints.
    /// </summary>
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
