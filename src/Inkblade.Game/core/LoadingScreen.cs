using System.Globalization;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;
using Inkblade.Game.Debugging;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Core;

/// <summary>
/// The loading scene's routine: wait for the publisher SDK, show the banner, pause briefly, apply the remote
/// configuration, then load the main scene while publishing its progress.
/// </summary>
public sealed class LoadingScreen : Component
{
    public const string MainSceneName = "MainScene";
    public const float PauseSeconds = 1.5f;

    public static float LoadProgress
    {
        get => RunState.Current.LoadProgress;
        private set => RunState.Current.LoadProgress = value;
    }

    private LevelManager? _cachedLevelManager;
    private Step _step;
    private float _pause;
    private SceneLoadOperation? _load;

    private enum Step { WaitingForSdk, Pausing, Loading, Done }

    public bool IsDone => _step == Step.Done;

    protected override void Awake()
    {
        VelmoraApp.init();
        ApplyStartLevel();
    }

    protected override void Start()
    {
        LoadProgress = 0f;
        _step = Step.WaitingForSdk;
    }

    protected override void Update()
    {
        switch (_step)
        {
            case Step.WaitingForSdk:
                if (!PublisherSdk.IsInitialized) return;
                PublisherSdk.ShowBanner();
                _cachedLevelManager = LevelManager.Instance;
                _pause = 0f;
                _step = Step.Pausing;
                return;
            case Step.Pausing:
                _pause += Time.DeltaTime;
                if (_pause < PauseSeconds) return;
                var config = PublisherSdk.GetGameConfig<VelmoraGameConfig>();
                CustomGUI.needShowDebugForced = config.needShowDebugForced == 1;
                _cachedLevelManager!.ApplyRemotes(config.levelsDataJson);
                _load = SceneManager.LoadSceneAsync(MainSceneName);
                _step = Step.Loading;
                return;
            case Step.Loading:
                LoadProgress = _load!.Progress;
                if (!_load.IsDone) return;
                _step = Step.Done;
                if (_load.Error is not null)
                {
                    // Without the main scene there is no game; stop with a clear reason rather than sit here.
                    Log.Error($"the game cannot start: {_load.Error}");
                    Loop.Application.Quit(1);
                }
                return;
        }
    }

    /// <summary>The start option's level (1-based) becomes the stored 0-based level number before the game starts.</summary>
    private void ApplyStartLevel()
    {
        if (GameStartOptions.Of(Loop).StartLevel is not int level) return;
        if (level > StatisticsManager.MaxLevelNumber + 1)
            Log.Warning($"start level {level} is past the last level number kept ({StatisticsManager.MaxLevelNumber + 1}); keeping the stored level");
        else if (level >= 1) CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, level - 1);
        else Log.Warning($"start level {level} is not a whole number from 1 up; keeping the stored level");
    }
}
