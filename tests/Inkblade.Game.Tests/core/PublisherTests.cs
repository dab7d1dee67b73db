/*
 * Exercises the publisher layer from start-up through remote settings, analytics events, ads and
 * the rate prompt. VelmoraApp.init starts the SDK, which needs some frames to become ready;
 * StartedHost does both and can supply a remote configuration file. Game calls then go through
 * VelmoraManager, which logs them and passes them to PublisherSdk. The tests compare the log
 * lines, the analytics file and the SDK's own state.
 */
using System.Text.Json;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Core;

public class PublisherTests
{
    /// <summary>
    /// The configuration file is written inside the configure callback, since its path has to be in
    /// the options before the host starts. With null no path is set and the shipped defaults apply.
    /// </summary>
    private static TestHost StartedHost(string? remoteJson = null)
    {
        string? path = null;
        var t = new TestHost(configure: o =>
        {
            if (remoteJson is null) return;
            path = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N") + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, remoteJson);
            o.RemoteConfigPath = path;
        });
        VelmoraApp.init();
        t.Host.StepUntil(() => PublisherSdk.IsInitialized, 1f);
        return t;
    }

    /// <summary>
    /// The analytics file holds one JSON object per line, in the order of the events. It is read
    /// while the host is still running, so events have to reach the disk without waiting for
    /// shutdown.
    /// </summary>
    private static List<JsonElement> Events(TestHost t) =>
        File.ReadAllLines(Path.Combine(t.DataDir, AnalyticsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void StartUpReportsProgressAndReadsTheShippedDefaults()
    {
        using var t = new TestHost();
        Assert.False(PublisherSdk.IsInitialized);
        VelmoraApp.init();
        var progress = new List<float>();
        // The limit of ten frames turns an SDK that never becomes ready into a failed assertion
        // instead of an endless loop.
        while (!PublisherSdk.IsInitialized && progress.Count < 10)
        {
            t.Host.Step();
            progress.Add(PublisherSdk.InitializedProgress);
        }

        Assert.True(PublisherSdk.IsInitialized);
        // Asks for at least one partial value before the end and for exactly 1 at the end, so
        // progress that jumps straight from 0 to 1 fails.
        Assert.True(progress.Count >= 2 && progress[0] > 0f && progress[0] < 1f && progress[^1] == 1f);
        var config = PublisherSdk.GetGameConfig<VelmoraGameConfig>();
        Assert.Equal(1, config.needShowDebugForced);
        Assert.Null(config.levelsDataJson);
        Assert.Equal(2f, config.delayBeforeEnemyShot);
        Assert.False(t.Host.Log.Contains("is malformed"));
    }

    [Fact]
    public void RemoteValuesReplaceTheDefaultsFieldByField()
    {
        // The settings name three known fields and one unknown. The known ones take the remote
        // values, the unknown one is ignored, and a field left out, cameraMoveUpDamping, keeps its
        // default of 1. levelsDataJson arrives as plain text and isn't parsed at this stage.
        using var t = StartedHost("""{"game_settings": {"needShowDebugForced": 0, "delayBeforeEnemyShot": 3.5, "levelsDataJson": "{\"LevelsSerializable\":[\"B\"]}", "futureField": true}}""");
        var config = PublisherSdk.GetGameConfig<VelmoraGameConfig>();
        Assert.Equal(0, config.needShowDebugForced);
        Assert.Equal(3.5f, config.delayBeforeEnemyShot);
        Assert.Equal("""{"LevelsSerializable":["B"]}""", config.levelsDataJson);
        Assert.Equal(1f, config.cameraMoveUpDamping);
    }

    /// <summary>
    /// The cases are a text that breaks off, a root that isn't an object, a missing game_settings
    /// section and a field of the wrong type. Each comes with a piece of text the warning has to
    /// contain.
    /// </summary>
    [Theory]
    [InlineData("{\"game_settings\": {\"needShowDebugForced\": 0,", "line")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{\"other\": {}}", "\"game_settings\"")]
    [InlineData("{\"game_settings\": {\"delayBeforeEnemyShot\": \"soon\"}}", "delayBeforeEnemyShot")]
    public void MalformedRemoteConfigurationWarnsWithTheFileAndUsesTheDefaults(string json, string detail)
    {
        using var t = StartedHost(json);
        var config = PublisherSdk.GetGameConfig<VelmoraGameConfig>();

        Assert.Equal(2f, config.delayBeforeEnemyShot);
        // In the first case the text gives 0 for this field before it breaks off, yet the default
        // 1 is expected: a file that can't be read in full contributes nothing.
        Assert.Equal(1, config.needShowDebugForced);
        // Exactly one warning is allowed, although the settings are read again by this test after
        // the SDK has started.
        var warning = Assert.Single(t.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("is malformed"));
        Assert.Contains(PublisherSdk.RemoteConfigPath, warning.Text);
        Assert.Contains(detail, warning.Text);
    }

    [Fact]
    public void FacadeLogsEachCallAndTheEventsReachTheAnalyticsFile()
    {
        using var t = StartedHost();
        var velmora = VelmoraManager.Instance!;

        velmora.TrackLevelStarted(1);
        velmora.TrackLevelCompleted(1, 0);
        velmora.TrackStageCompleted(2, 5);
        velmora.TrackEvent("boss", 3, 4);
        velmora.TrackEvent("skin", "red");
        // The last level started is 1 and pacing would normally hold interstitials back until
        // level 3. With 0 the ad is shown, which the last event checked below depends on.
        PublisherSdk.Pacing = new InterstitialPacing { interstitialFirstLevel = 0 };
        velmora.ShowInterstitial(VelmoraApp.AD_INTERSTITIAL_RESULT);

        string[] expected =
        [
            "-----[Velmora]: TrackLevelStarted  level:1",
            "-----[Velmora]: TrackLevelCompleted  level:1 score:0",
            "-----[Velmora]: TrackStageCompleted  stage:2 level:5",
            "-----[Velmora]: TrackEvent  eventName:boss  eventParam:3  eventParam2:4",
            "-----[Velmora]: TrackEvent  eventName:skin  eventParam:red",
            "-----[Velmora]: ShowInterstitial  place:ad_interstitial_result",
        ];
        var lines = t.Host.Log.Lines.Where(l => l.Text.StartsWith("-----[Velmora]")).Select(l => l.Text).ToArray();
        // The whole list is compared, so a missing, extra or reordered line fails and not just a
        // changed one.
        Assert.Equal(expected, lines);

        var events = Events(t);
        Assert.Equal("level_started", events[0].GetProperty("event").GetString());
        Assert.Equal(1, events[0].GetProperty("level").GetInt32());
        Assert.Equal(0, events[1].GetProperty("score").GetInt32());
        Assert.Equal("interstitial_shown", events[^1].GetProperty("event").GetString());
        Assert.Equal("ad_interstitial_result", events[^1].GetProperty("place").GetString());
    }

    [Fact]
    public void WithoutLogsTheCallsStillHappen()
    {
        using var t = StartedHost();
        var velmora = VelmoraManager.Instance!;
        // Turning the lines off must affect only the log: the event, the banner and the
        // availability answer are checked to be the same as with logging on.
        velmora.showLogs = false;

        velmora.TrackLevelStarted(4);
        velmora.ShowBanner();
        bool available = velmora.IsRewardedAvailable("ad_rewarded");

        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.StartsWith("-----[Velmora]"));
        Assert.Equal(4, Events(t).Single(e => e.GetProperty("event").GetString() == "level_started").GetProperty("level").GetInt32());
        Assert.True(PublisherSdk.IsBannerShown);
        Assert.True(available);
    }

    [Fact]
    public void RewardedAvailabilityIsLoggedWithTheAnswer()
    {
        using var t = new TestHost();
        var velmora = VelmoraManager.Instance!;
        // Asked before start-up, the call has to answer false and not throw, and it still logs a
        // line, which is looked for below.
        Assert.False(velmora.IsRewardedAvailable("ad_rewarded"));  // SDK not started yet
        VelmoraApp.init();
        t.Host.StepUntil(() => PublisherSdk.IsInitialized, 1f);
        Assert.True(velmora.IsRewardedAvailable("ad_rewarded"));

        Assert.True(t.Host.Log.Contains("-----[Velmora]: IsRewardedAvailable  place:ad_rewarded  result:False"));
        Assert.True(t.Host.Log.Contains("-----[Velmora]: IsRewardedAvailable  place:ad_rewarded  result:True"));
    }

    [Fact]
    public void TheSdkPacesInterstitialsAndTheFacadePassesItsAnswerBackUnchanged()
    {
        using var t = StartedHost("""{"game_settings": {"interstitialFirstLevel": 2, "interstitialIntervalSeconds": 10}}""");
        var velmora = VelmoraManager.Instance!;
        // Shortens the ad to one second, so stepping 1.5 s is enough for it to close by itself
        // before the next request.
        PublisherSdk.AdDisplaySeconds = 1f;

        // Too early in the game: the network shows nothing, and the game hears so.
        velmora.TrackLevelStarted(1);
        Assert.False(velmora.ShowInterstitial(VelmoraApp.AD_INTERSTITIAL_RESULT));
        Assert.Null(PublisherSdk.CurrentAd);

        velmora.TrackLevelStarted(2);
        Assert.True(velmora.ShowInterstitial(VelmoraApp.AD_INTERSTITIAL_RESULT));
        t.Host.StepSeconds(1.5f);
        Assert.Null(PublisherSdk.CurrentAd);

        // Too soon after the last one, whatever the level.
        velmora.TrackLevelStarted(3);
        Assert.False(velmora.ShowInterstitial(VelmoraApp.AD_INTERSTITIAL_RESULT));
        // That makes 10.5 s since the first ad was shown but only about 9.5 s since it closed.
        // With an interval of 10 s, the ad is allowed only because the time counts from the
        // showing.
        t.Host.StepSeconds(9f);
        Assert.True(velmora.ShowInterstitial(VelmoraApp.AD_INTERSTITIAL_RESULT));
    }

    [Fact]
    public void InterstitialPacingDefaultsToTheThirdLevelAndHalfAMinute()
    {
        using var t = StartedHost();
        var pacing = PublisherSdk.Pacing;
        Assert.Equal(3, pacing.interstitialFirstLevel);
        Assert.Equal(30f, pacing.interstitialIntervalSeconds);
    }

    [Fact]
    public void AdsAreOverlaysThatCloseOnRealTimeEvenInSlowMotion()
    {
        using var t = StartedHost();
        var velmora = VelmoraManager.Instance!;
        t.Host.Time.TimeScale = 0.05f;
        // Lifts the level limit, because no level has been started in this test and the ad would
        // otherwise be held back.
        PublisherSdk.Pacing = new InterstitialPacing { interstitialFirstLevel = 0 };
        bool closed = false;
        bool? rewarded = null;

        Assert.True(velmora.ShowInterstitial("ad_interstitial", () => closed = true));
        Assert.True(velmora.IsInterstitialActive);
        Assert.Equal(AdKind.Interstitial, PublisherSdk.CurrentAd!.Kind);
        Assert.Contains("stand-in", PublisherSdk.CurrentAd.Label);
        Assert.False(velmora.ShowInterstitial("ad_interstitial"));  // one at a time

        // Steps just past the ad's length in real time. Game time moves on by only a twentieth of
        // that, so an ad timed by it would still be open.
        t.Host.StepSeconds(PublisherSdk.AdDisplaySeconds + 0.05f);
        Assert.True(closed);
        Assert.False(velmora.IsInterstitialActive);
        Assert.Null(PublisherSdk.CurrentAd);

        velmora.ShowRewarded("ad_rewarded_skin", ok => rewarded = ok);
        // Closing the ad before its time has to report that no reward was earned. The variable
        // starts as null, and Assert.False rejects null, so the check also proves that the
        // callback ran.
        PublisherSdk.CloseAd();
        Assert.False(rewarded);
        Assert.False(velmora.IsVideoActive);
    }

    [Fact]
    public void RatePromptOpensTheStorePageAsOneArgumentAndKeysAreNeverLogged()
    {
        using var t = StartedHost();
        var opened = new List<string>();
        // Replaces the opener so that no real store page opens during the test. It collects each
        // address as one string, query included, and returns true to report success.
        GameLoop.Current.Application.UrlOpener = url => { opened.Add(url); return true; };

        Assert.True(VelmoraManager.Instance!.ShowRateAppPopup());
        Assert.True(PublisherSdk.IsRatePromptShown);
        PublisherSdk.AnswerRatePrompt(rate: true);

        Assert.Equal(new[] { "market://details?id=com.inkblade.game" }, opened);
        Assert.False(PublisherSdk.IsRatePromptShown);
        // The key is taken from the settings and then searched for in both outputs this test can
        // read, the log lines and the analytics file.
        string attributionKey = VelmoraAppSettings.Instance.AttributionApiKey;
        Assert.Equal(32, attributionKey.Length);
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.Contains(attributionKey));
        Assert.DoesNotContain(attributionKey, File.ReadAllText(Path.Combine(t.DataDir, AnalyticsLog.FileName)));
    }
}
