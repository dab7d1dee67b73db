using System.Text.Json;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher.Overlays;

namespace Inkblade.Engine.Publisher;

/// <summary>
/// The publisher SDK stand-in for one game loop. Start-up runs over frames (remote configuration, then the
/// analytics file) so the loading bar has real progress to show; ads are overlays that close on unscaled time.
/// </summary>
public sealed class PublisherService : ILoopSystem
{
    private readonly GameLoop _loop;
    private readonly Dictionary<Type, object> _boundConfigs = new();
    private int _startStep = -1;
    private string _remotePath = "";
    private bool _remoteRequired;
    private JsonElement? _gameSettings;
    private PublisherOverlays? _overlays;

    private PublisherService(GameLoop loop) => _loop = loop;

    /// <summary>The loop's SDK stand-in, made (and plugged into its frame) on first use.</summary>
    public static PublisherService Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        var service = new PublisherService(l);
        l.AddSystem(service);
        return service;
    });

    /// <summary>The remote configuration file the host was given; none reads content/remote/game_settings.json.</summary>
    public string? RemoteConfigOverride { get; set; }

    public int Order => 50;

    public PublisherConfig? Config { get; private set; }
    public bool IsInitialized { get; private set; }
    public float InitializedProgress { get; private set; }
    public AnalyticsLog? Analytics { get; private set; }
    public bool IsBannerShown { get; private set; }
    public AdOverlay? CurrentAd { get; private set; }
    public bool IsRatePromptShown { get; private set; }
    public bool ConsentRevoked { get; private set; }
    public string RemoteConfigPath => _remotePath;

    /// <summary>The overlays showing the banner, the ad and the rate prompt; none before anything was shown.</summary>
    public PublisherOverlays? Overlays => _overlays.OrNull();

    public void Init(PublisherConfig config)
    {
        if (Config is not null)
        {
            Log.Warning("publisher SDK: init called again; the first configuration stays");
            return;
        }
        Config = config;
        Analytics = new AnalyticsLog(_loop.Application.DataPath);
        _startStep = 0;
        InitializedProgress = 0f;
        Log.Message($"publisher SDK: starting ({config})");
    }

    public void OnFrameEnd()
    {
        AdvanceStartup();
        AdvanceAd(_loop.Time.UnscaledDeltaTime);
        _secondsSinceInterstitial += _loop.Time.UnscaledDeltaTime;
        SyncOverlays();
    }

    private float _secondsSinceInterstitial = float.PositiveInfinity;
    private InterstitialPacing? _pacing;

    public InterstitialPacing Pacing
    {
        get => _pacing ?? (IsInitialized ? _pacing = GetGameConfig<InterstitialPacing>() : new InterstitialPacing());
        set => _pacing = value;
    }

    /// <summary>The level of the last level-started event, the one the ad pacing counts by.</summary>
    public int LevelStarted { get; private set; }

    public void TrackLevelStarted(int level)
    {
        LevelStarted = level;
        Track("level_started", ("level", level));
    }

    /// <summary>Brings the overlays in line with what the SDK shows; built on first need, rebuilt if something destroyed them.</summary>
    private void SyncOverlays()
    {
        if (!_overlays.IsAlive())
        {
            if (!IsBannerShown && CurrentAd is null && !IsRatePromptShown) return;
            _overlays = PublisherOverlays.Create(_loop);
        }
        _overlays.Sync(IsBannerShown, CurrentAd, IsRatePromptShown);
    }

    private void AdvanceStartup()
    {
        switch (_startStep)
        {
            case 0:
                _remotePath = RemoteConfigFile.ResolvePath(RemoteConfigOverride, _loop.Application.ContentPath, out _remoteRequired);
                _gameSettings = RemoteConfigFile.ReadGameSettings(_remotePath, _remoteRequired);
                InitializedProgress = 0.5f;
                _startStep = 1;
                break;
            case 1:
                InitializedProgress = 1f;
                IsInitialized = true;
                _startStep = 2;
                Log.Message("publisher SDK: initialised");
                break;
        }
    }

    public T GetGameConfig<T>() where T : class, new()
    {
        if (!IsInitialized)
        {
            Log.Warning("publisher SDK: game configuration read before the SDK finished starting; using the defaults");
            return new T();
        }
        if (_boundConfigs.TryGetValue(typeof(T), out var cached)) return (T)cached;
        var bound = RemoteConfigFile.Bind<T>(_gameSettings, _remotePath);
        _boundConfigs[typeof(T)] = bound!;
        return bound;
    }

    // ---------------------------------------------------------------- ads

    /// <summary>Unscaled seconds an ad overlay stays up before it closes by itself.</summary>
    public float AdDisplaySeconds { get; set; } = 2f;

    public event Action<AdOverlay>? AdShown;
    public event Action<AdOverlay>? AdClosed;
    public event Action<bool>? BannerChanged;
    public event Action<bool>? RatePromptChanged;

    public void SetBanner(bool shown)
    {
        if (IsBannerShown == shown) return;
        IsBannerShown = shown;
        SyncOverlays();
        BannerChanged?.Invoke(shown);
    }

    public bool IsAdAvailable => IsInitialized && CurrentAd is null;

    public bool ShowInterstitial(string place, Action? onClosed)
    {
        if (!IsAdAvailable) return false;
        // Paced as a network would: too early in the game or too soon after the last one, nothing shows.
        var pacing = Pacing;
        if (LevelStarted < pacing.interstitialFirstLevel || _secondsSinceInterstitial < pacing.interstitialIntervalSeconds)
        {
            Track("interstitial_skipped", ("place", place));
            return false;
        }
        _secondsSinceInterstitial = 0f;
        var ad = new AdOverlay(AdKind.Interstitial, place, AdDisplaySeconds) { OnClosed = onClosed };
        Open(ad);
        return true;
    }

    public void ShowRewarded(string place, Action<bool>? onClosed)
    {
        if (!IsAdAvailable)
        {
            onClosed?.Invoke(false);
            return;
        }
        Open(new AdOverlay(AdKind.Rewarded, place, AdDisplaySeconds) { OnRewardClosed = onClosed });
    }

    private void Open(AdOverlay ad)
    {
        CurrentAd = ad;
        Track(ad.Kind == AdKind.Interstitial ? "interstitial_shown" : "rewarded_shown", ("place", ad.Place));
        SyncOverlays();
        AdShown?.Invoke(ad);
    }

    /// <summary>Closes the ad on screen; a rewarded ad closed early earns nothing.</summary>
    public void CloseAd() => Close(watchedToEnd: false);

    private void AdvanceAd(float unscaledDt)
    {
        var ad = CurrentAd;
        if (ad is null) return;
        ad.RemainingSeconds -= unscaledDt;
        if (ad.RemainingSeconds <= 0f) Close(watchedToEnd: true);
    }

    private void Close(bool watchedToEnd)
    {
        var ad = CurrentAd;
        if (ad is null) return;
        CurrentAd = null;
        SyncOverlays();
        AdClosed?.Invoke(ad);
        ad.OnClosed?.Invoke();
        ad.OnRewardClosed?.Invoke(watchedToEnd);
    }

    // ---------------------------------------------------------------- rate prompt, consent

    public bool ShowRatePrompt()
    {
        if (!IsInitialized || IsRatePromptShown) return false;
        IsRatePromptShown = true;
        SyncOverlays();
        RatePromptChanged?.Invoke(true);
        return true;
    }

    public void AnswerRatePrompt(bool rate)
    {
        if (!IsRatePromptShown) return;
        IsRatePromptShown = false;
        Track("rate_prompt_answered", ("rate", rate));
        SyncOverlays();
        RatePromptChanged?.Invoke(false);
        if (rate && Config is { StoreUrl.Length: > 0 } c) _loop.Application.OpenUrl(c.StoreUrl);
    }

    public void RevokeConsent()
    {
        ConsentRevoked = true;
        Track("consent_revoked");
    }

    // ---------------------------------------------------------------- analytics

    public void Track(string eventName, params (string Name, object Value)[] values)
    {
        (Analytics ??= new AnalyticsLog(_loop.Application.DataPath)).Append(eventName, values);
    }
}
