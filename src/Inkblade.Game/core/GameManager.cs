using System.Diagnostics;
using CustomUI;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Levels;
using InternalSingleton;
using MLPoolManager;
using R3;

namespace Inkblade.Game.Core;

/// <summary>
/// Owns the level cycle: creates the current level, re-creates it on restart, moves to the next or previous
/// level, routes a finished level to the result screen, and fades the scene to grey while the player draws.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>
{
    public const string GreyScaleProperty = "_GreyScale";

    public List<ManagerType> AlwaysExistManagers = new();
    public List<Material> greyScaleMaterials = new();
    public AnimationCurve fadeInCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float fadeInDuration = 2f;
    public float fadeOutDuration = 2f;
    public float resultScreenDelay = 0.1f;

    private readonly Dictionary<ManagerType, Component?> managersByType = new();
    private readonly SubscriptionGroup _levelCompositeDisposable = new();
    private readonly List<IPoolableComponent> _pooledItems = new();
    private readonly PoolDemand _poolDemand = new();
    // One fade step made with the manager, restarted for every stroke's fade in and out.
    private FrameStep _fade = null!;
    private int _fadeDirection;
    private float timer;
    private Action<BaseLevel.State>? _onLevelState;
    private EndlessRun? _endless;
    private UserLevel? _userLevel;
    private bool _userLevelWon;
    private int _levelRequest;
    private readonly HashSet<int> _unbuildable = new();
    private BaseLevel? _savedWin;

    /// <summary>Raised just before a restart destroys the level (listeners are kept per loop).</summary>
    public static event Action? OnGameReset { add => RunState.Current.GameReset += value; remove => RunState.Current.GameReset -= value; }

    /// <summary>Raised when a level reports Finish.</summary>
    public static event Action? OnLevelCompleted { add => RunState.Current.LevelCompleted += value; remove => RunState.Current.LevelCompleted -= value; }

    public ObservableValue<BaseLevel?> CurrentLevel { get; } = new(null);

    public LevelManager LevelManager => LevelManager.Instance;

    /// <summary>The endless run being played, or none while the catalogue is played.</summary>
    public EndlessRun? Endless => _endless;

    /// <summary>The level from outside the catalogue being played (the player's own, a play-test), or none.</summary>
    public UserLevel? UserLevel => _userLevel;

    /// <summary>The "_GreyScale" value the fade applied last.</summary>
    public float CurrentGreyScale { get; private set; }

    /// <summary>Milliseconds the last level took to build, from its template to its first state.</summary>
    public double LastLevelBuildMilliseconds { get; private set; }

    /// <summary>Fade progress 0..1.</summary>
    public float FadeProgress => timer;

    /// <summary>Raised with each greyscale value the fade applies, for the materials that follow it.</summary>
    public event Action<float>? GreyScaleChanged;

    protected override void Awake()
    {
        base.Awake();
        _fade = new FrameStep(Loop.UpdateFrames, FadeStep).AddTo(this);
        _onLevelState = OnLevelState;
        DisableGreyscale();
    }

    protected override void Start()
    {
        foreach (var type in AlwaysExistManagers) CreateManager(type);
        var options = GameStartOptions.Of(Loop);
        if (options.Endless)
            _endless = new EndlessRun(EndlessLevels.Instance);
        _userLevel = options.UserLevel;
        ShowScreen(ScreenType.GameScreen);
        // Started in the editor, the game waits behind it with no level.
        if (options.Edit is not null && Editor.LevelEditor.OpenAtStart(this, options.Edit)) return;
        CreateLevel(false);
    }

    // ---------------------------------------------------------------- registry

    public Component? CreateManager(ManagerType type)
    {
        var template = ResourceManager.Instance.Storage.GetTemplateByType(type);
        var node = ObjectCreator.CreateObject(template, Node, false, true);
        Component? manager = null;
        if (node is not null && node.Components.Count > 0) manager = node.Components[0];
        if (manager is null) Log.Warning($"GameManager: no manager created for {type}");
        managersByType[type] = manager;
        return manager;
    }

    public T? ManagerByType<T>(ManagerType type) where T : class
    {
        if (!managersByType.TryGetValue(type, out var manager) || !manager.IsAlive()) manager = CreateManager(type);
        return manager as T;
    }

    // ---------------------------------------------------------------- level cycle

    public void CreateLevel(bool isRestart)
    {
        DestroyLevel();
        _userLevelWon = false;
        int request = ++_levelRequest;
        GameObservable.NextFrame().Subscribe(_ =>
        {
            // Only the latest request builds: a level asked for again, or put away for the editor, meanwhile is not.
            if (request == _levelRequest) BuildLevel(isRestart);
        }).AddTo(this);
    }

    /// <summary>
    /// Takes the live level away and builds none until a level is asked for again (the editor holds the stage); a
    /// level from outside the catalogue is left, the catalogue's place and an endless run are kept.
    /// </summary>
    public void PutLevelAway()
    {
        _levelRequest++;
        _userLevel = null;
        DestroyLevel();
    }

    private void DestroyLevel()
    {
        _levelCompositeDisposable.Clear();
        _savedWin = null;
        var old = CurrentLevel.Value;
        if (old is not null)
        {
            if (old.IsAlive())
            {
                // Effects and bubbles the level borrowed go back first; destroying the level would take them along.
                old.Node.ReturnPooledItems(_pooledItems);
                EngineObject.Destroy(old.Node);
            }
            CurrentLevel.Value = null;
        }
    }

    private void BuildLevel(bool isRestart)
    {
        long started = Stopwatch.GetTimestamp();
        BaseLevel? level;
        if (_userLevel is not null)
        {
            // Its error is logged; the player goes on from the editor or the pause menu, the game does not stop.
            if (!LevelManager.TryCreateUserLevel(_userLevel, out level) || level is null) return;
        }
        else if (_endless is not null)
        {
            if (!_endless.TryCreateLevel(LevelManager, isRestart, out level) || level is null)
            {
                StopGame("no endless level can be built (see the errors above)");
                return;
            }
        }
        else if (!TryBuildCatalogueLevel(out level))
        {
            return;
        }
        WarmPools(level);
        CurrentLevel.Value = level;
        // Endless and own levels are not catalogue levels: the analytics level numbers stay the catalogue's.
        if (!isRestart && _endless is null && _userLevel is null) VelmoraManager.Instance?.TrackLevelStarted(LevelNumber + 1);
        level.CurrentState.Subscribe(_onLevelState!).AddTo(_levelCompositeDisposable);
        level.InitializeLevel();
        level.StartLevel();
        LastLevelBuildMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>
    /// The level the stored number selects, or the next one that can be built: a level that cannot be built is
    /// skipped with its reason logged, so the game never waits on it; with none left the game stops with code 1.
    /// </summary>
    private bool TryBuildCatalogueLevel([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BaseLevel? level)
    {
        var levels = LevelManager;
        int count = levels.LevelCount, start = levels.CurrentLevelIndex;
        for (int offset = 0; offset < count; offset++)
        {
            int index = (start + offset) % count;
            if (!_unbuildable.Contains(index) && levels.TryCreateLevelAt(index, out level) && level is not null)
            {
                if (offset > 0) levels.SkipLevels(offset);
                return true;
            }
            if (_unbuildable.Add(index)) Log.Error($"-----[ERROR] level {LevelNumber + offset + 1} ({levels.NameAt(index)}) cannot be built and is skipped");
        }
        level = null;
        StopGame(count == 0 ? "the level catalogue has no levels (see the errors above)" : "no level of the catalogue can be built (see the errors above)");
        return false;
    }

    private void StopGame(string why)
    {
        Log.Error($"the game cannot go on: {why}");
        Loop.Application.Quit(1);
    }

    /// <summary>Fills the pools with what this level may take during play, while it is still loading.</summary>
    private void WarmPools(BaseLevel level)
    {
        var pools = PoolManager.Instance;
        if (pools is null) return;
        _poolDemand.Clear();
        _poolDemand.Collect(level.Node);
        _poolDemand.WarmPools(pools);
    }

    /// <summary>
    /// The result screen's way on: the catalogue's current level, or, after a won level from outside the catalogue,
    /// wherever that level leads (back to the editor for a play-test, else the catalogue).
    /// </summary>
    public void CreateCurrentLevel()
    {
        if (_userLevel is { } own && _userLevelWon)
        {
            _userLevel = null;
            if (own.Left is { } left)
            {
                // Next frame: the screen the button belongs to finishes its own call first.
                GameObservable.NextFrame().Subscribe(_ => left()).AddTo(this);
                PutLevelAway();
                return;
            }
        }
        CreateLevel(false);
    }

    /// <summary>Plays a level from outside the catalogue; the catalogue's place is kept for later.</summary>
    public void PlayUserLevel(UserLevel level)
    {
        _userLevel = level;
        _endless = null;
        CreateLevel(false);
    }

    /// <summary>Leaves a level from outside the catalogue for the catalogue level the player had reached.</summary>
    public void StopUserLevel()
    {
        _userLevel = null;
        CreateLevel(false);
    }

    public void CreateNextLevel()
    {
        LevelManager.SetNextLevel();
        CreateLevel(false);
    }

    public void CreatePrevLevel()
    {
        LevelManager.SetPrevLevel();
        CreateLevel(false);
    }

    /// <summary>Leaves the catalogue for a new endless run and starts its first level.</summary>
    public void StartEndless()
    {
        _userLevel = null;
        _endless = new EndlessRun(EndlessLevels.Instance);
        CreateLevel(false);
    }

    /// <summary>Back from the endless run to the catalogue level the player had reached.</summary>
    public void StopEndless()
    {
        _endless = null;
        _userLevel = null;
        CreateLevel(false);
    }

    public void RestartCurrentLevel()
    {
        RunState.Current.GameReset?.Invoke();
        CreateLevel(true);
    }

    private static void ShowScreen(ScreenType type) => GUIManager.Instance?.ScreenManager?.ShowScreen(type);

    /// <summary>
    /// The player is asked to rate the game once, over the result card of the remotely chosen level; the flag is
    /// stored at once, so a crash or a quit after it does not ask again.
    /// </summary>
    private static bool ShouldAskForRating(int wonLevel)
    {
        var stats = StatisticsManager.Instance;
        if (stats is null || stats.RateUsWasShown.Value) return false;
        if (wonLevel < Control.RemoteGameConfig.Current.rateUsLevel) return false;
        stats.RateUsWasShown.Value = true;
        return true;
    }

    private static void ShowResult(ScreenType screen, bool askRating)
    {
        ShowScreen(screen);
        if (askRating) GUIManager.Instance?.ScreenManager?.ShowRateUs(null);
    }

    private static int LevelNumber => StatisticsManager.Instance?.CurrentLevelNumberStatistics.Value ?? 0;

    private void OnLevelState(BaseLevel.State state)
    {
        switch (state)
        {
            case BaseLevel.State.Finish:
                RunState.Current.LevelCompleted?.Invoke();
                KeepLevelGems();
                ScreenType screen;
                bool askRating = false;
                int won = LevelNumber + 1;
                if (_userLevel is not null)
                {
                    // An own level's win moves no catalogue number and sends no catalogue analytics.
                    _userLevelWon = true;
                    screen = ScreenType.ResultScreen;
                }
                else if (_endless is not null)
                {
                    // The catalogue number is the player's progress there; an endless win leaves it alone.
                    _endless.LevelWon();
                    screen = ScreenType.ResultScreen;
                }
                else
                {
                    screen = LevelManager.GetFinishScreenForCurrentLevelAndSetNext();
                    askRating = ShouldAskForRating(won);
                }
                SaveWin();
                if (_endless is null && _userLevel is null) VelmoraManager.Instance?.TrackLevelCompleted(won, 0);
                GameObservable.Timer(resultScreenDelay, ClockKind.Unscaled)
                    .Subscribe((screen, askRating), static (_, s) => ShowResult(s.screen, s.askRating))
                    .AddTo(this);
                break;
            case BaseLevel.State.Fail:
                ShowScreen(ScreenType.LoseScreen);
                break;
        }
    }

    // Once per won level, and before anything reports the win: a crash from here on loses nothing won.
    private void SaveWin()
    {
        var level = CurrentLevel.Value;
        if (level is not null && ReferenceEquals(level, _savedWin)) return;
        _savedWin = level;
        CustomPrefs.Save();
    }

    // The gems of a won level join the player's total; those of a lost attempt go with it.
    private void KeepLevelGems()
    {
        var level = CurrentLevel.Value;
        var stats = StatisticsManager.Instance;
        // Gems of a player's own levels are not the game's to count: a level made full of gems would farm them.
        if (!level.IsAlive() || stats is null || _userLevel is not null) return;
        int gems = level.CollectedGems.Value;
        if (gems > 0) stats.GemsCount.Value = StatisticsManager.Increment(stats.GemsCount.Value, gems, StatisticsManager.MaxGems);
    }

    // ---------------------------------------------------------------- greyscale

    public void EnableGreyscale() => StartFade(1);

    public void DisableGreyscale() => StartFade(-1);

    private void StartFade(int direction)
    {
        _fadeDirection = direction;
        _fade.Start();
    }

    private void FadeStep()
    {
        float dt = Time.UnscaledDeltaTime;
        bool done;
        if (_fadeDirection > 0)
        {
            timer += fadeInDuration > 0f ? dt / fadeInDuration : 1f;
            done = timer >= 1f;
            if (done) timer = 1f;
        }
        else
        {
            timer -= fadeOutDuration > 0f ? dt / fadeOutDuration : 1f;
            done = timer < 0f;
            if (done) timer = 0f;
        }
        if (done) _fade.Stop();
        float value = fadeInCurve.Evaluate(timer);
        CurrentGreyScale = value;
        // Level objects make their materials at run time, so no list can name them: they follow the global value,
        // and whatever must keep its colour (the hero, the path) sets its own.
        Loop.RenderSettings.SetGlobalFloat(GreyScaleProperty, value);
        for (int i = 0; i < greyScaleMaterials.Count; i++) greyScaleMaterials[i]?.SetFloat(GreyScaleProperty, value);
        GreyScaleChanged?.Invoke(value);
    }
}
