using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Navigation;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;
using Inkblade.Game.Dots;
using Inkblade.Game.Units;
using R3;

namespace Inkblade.Game.Levels;

/// <summary>The referee of play, at the root of every level template.</summary>
public partial class BaseLevel : Component, IEnemyController
{
    public enum State
    {
        None = 0,
        Initialized = 1,
        GamePlay = 2,
        Fail = 3,
        Finish = 4,
    }

    /// <summary>Priority of the drawing slow motion; the finisher asks with 1 and so yields to it.</summary>
    public const int DrawingTimeScalePriority = 10;
    public const int FinisherTimeScalePriority = 1;

    public List<BaseLevelStage> currentStages = new();
    public MainCharacter? character;
    public CameraBehaviour? cameraBehaviour;
    public bool withTutorial;
    public List<Node> tutorialPoints = new();
    public float levelStartCameraDelay;
    public NavMeshSurface? _navMesh;

    public ObservableValue<State> CurrentState { get; } = new(State.None);
    public ObservableValue<bool> TutorialCompleted { get; } = new(false);
    public readonly ObservableValue<bool> isFinisherPlaying = new(false);
    /// <summary>Gems picked up in this attempt; a won level adds them to the player's total.</summary>
    public ObservableValue<int> CollectedGems { get; } = new(0);

    public DrawingFloor? floor;
    public DotsController? dotsController;
    protected List<SimpleEnemy> _enemies = new();
    protected List<Hostage> _hostages = new();
    public int currentStageIndex;
    protected bool _wasGreyscaleEnabled;

    // The level's waits, made once with it: each stop, stage and finisher starts them again, so play allocates
    // nothing for them.
    private OneShotTimer _deathTimer = null!;
    private OneShotTimer _finisherTimer = null!;
    private OneShotTimer _stageCameraDelay = null!;
    private FrameStep _placeFloor = null!;
    private Action _enterStageAfterFlight = null!;
    // The last stop came while the finisher still played: the hero runs off to dance once it ends.
    private bool _runAwayAfterFinisher;

    private readonly List<SimpleEnemy> _aimingEnemies = new();
    private bool _finisherAfterStop;

    public MainCharacter? Character => character;
    public CameraBehaviour? CameraBehaviour => cameraBehaviour;
    public bool WithTutorial => withTutorial;
    public List<Node> TutorialPoints => tutorialPoints;
    public IReadOnlyList<SimpleEnemy> Enemies => _enemies;
    public IReadOnlyList<Hostage> Hostages => _hostages;
    public bool IsDeathTimerRunning => _deathTimer.IsRunning;

    /// <summary>How the catalogue says this level is played.</summary>
    public LevelKind Kind { get; private set; } = LevelKind.DrawPath;

    /// <summary>Played by dragging the dots of its chain rather than by drawing.</summary>
    public bool IsDotsLevel => Kind == LevelKind.Dots && dotsController.IsAlive();

    public DotsController? DotsController => dotsController.OrNull();

    protected override void Awake()
    {
        _deathTimer = new OneShotTimer(Loop, EnemiesShoot).AddTo(this);
        _finisherTimer = new OneShotTimer(Loop, EndFinisher).AddTo(this);
        _stageCameraDelay = new OneShotTimer(Loop, FollowStageCamera).AddTo(this);
        _placeFloor = new FrameStep(Loop.UpdateFrames, PlaceDrawingFloor).AddTo(this);
        _enterStageAfterFlight = EnterStageAfterFlight;
        floor = FindActiveInLevel<DrawingFloor>();
        dotsController ??= FindActiveInLevel<DotsController>();
        if (character.IsAlive() && cameraBehaviour is not null) character._cachedCamera = cameraBehaviour;
        if (character.IsAlive()) dotsController?.SetCharacter(character.Node);
    }

    /// <summary>The catalogue entry the level was made from; none for a level built otherwise (endless chunks, tests).</summary>
    public BaseLevelDescription? Description { get; private set; }

    /// <summary>Set by the catalogue when it makes the level.</summary>
    public void SetDescription(BaseLevelDescription description)
    {
        Description = description;
        SetKind(description.Kind, description.AssetName);
    }

    /// <summary>A dots level without a chain is reported.</summary>
    public void SetKind(LevelKind kind, string levelName)
    {
        Kind = kind;
        if (kind == LevelKind.Dots && !dotsController.IsAlive())
            Log.Error($"-----[ERROR] {levelName}: a dots level needs a DotsController in its template; it has none");
    }

    // The level's children have not been marked active yet while its own components wake, so the lookup
    // goes through inactive ones and keeps the first whose nodes are all switched on.
    private T? FindActiveInLevel<T>() where T : Component
    {
        foreach (var c in Node.GetComponentsInChildren<T>(includeInactive: true))
        {
            bool active = true;
            for (var n = c.Node; n is not null && active; n = ReferenceEquals(n, Node) ? null : n.Parent)
                active = n.ActiveSelf;
            if (active) return c;
        }
        return null;
    }

    private Action? _playButtonHandler;

    protected override void OnEnable()
    {
        _playButtonHandler ??= RunButton;
        CustomUI.RestartButton.OnButton += _playButtonHandler;
        // A new level starts ungreyed.
        GameManager.InstanceIfExist?.DisableGreyscale();
    }

    protected override void OnDisable()
    {
        if (_playButtonHandler is not null) CustomUI.RestartButton.OnButton -= _playButtonHandler;
    }

    protected override void OnDestroy()
    {
        if (_navMesh.IsAlive()) EngineObject.Destroy(_navMesh.Node);
    }

    public virtual void InitializeLevel()
    {
        if (currentStages.Count == 0)
        {
            Node.GetComponentsInChildren(_enemies);
            _aimingEnemies.EnsureCapacity(_enemies.Count);
            InitializeUnits(_enemies);
            Node.GetComponentsInChildren(_hostages);
            InitializeUnits(_hostages);
        }
        CurrentState.Value = State.Initialized;
    }

    public virtual void StartLevel()
    {
        StartingActions();
        if (currentStages.Count == 0)
        {
            character?.InitialRun();
            cameraBehaviour?.SetDefaultEdges();
        }
        else
        {
            SetupNewStage();
        }
        floor?.currentState.Subscribe(OnDrawingStateChanged).AddTo(this);
        character?.CurrentState.Subscribe(OnCharacterStateChanged).AddTo(this);
        isFinisherPlaying.Subscribe(this, static (playing, level) => level.OnFinisherPlayingChanged(playing)).AddTo(this);
    }

    private void StartingActions()
    {
        var target = character.OrNull()?.Node;
        if (target is not null)
            foreach (var enemy in _enemies) enemy.AimAtTransform(target);
        foreach (var hostage in _hostages) hostage.ShowHelpEmotion();
    }

    private void InitializeUnits<T>(List<T> units) where T : SimpleUnit
    {
        var target = character.OrNull()?.Node;
        var camera = cameraBehaviour.OrNull()?.MainCamera;
        if (target is null || camera is null)
        {
            if (units.Count > 0) Log.Warning($"-----[WARNING] {Node.Name}: units cannot be initialised without a character and a camera");
            return;
        }
        foreach (var unit in units) unit.Initialize(target, camera, this);
    }

    public void AddStage(BaseLevelStage stage) => currentStages.Add(stage);

    // ---------------------------------------------------------------- run

    public void PlayButton()
    {
        if (CurrentState.Value != State.Initialized) return;
        if (IsDotsLevel)
        {
            // The chain decides: a wrong or aimless setup answers the press without starting the run.
            if (!character.IsAlive() || !dotsController!.IsReadyToRun)
            {
                dotsController!.ShowWrongSetup();
                return;
            }
            TutorialCompleted.Value = true;
            CurrentState.Value = State.GamePlay;
            dotsController.TrySendCharacter(character);
            return;
        }
        TutorialCompleted.Value = true;
        CurrentState.Value = State.GamePlay;
        var controller = floor.OrNull()?.controller;
        if (character.IsAlive() && controller.IsAlive()) character.AnimateCurrentSetup(controller);
    }

    /// <summary>The on-screen run button: with no path drawn there is nothing to run.</summary>
    private void RunButton()
    {
        if (floor.IsAlive() && floor.positions.Count < 2) return;
        PlayButton();
    }

    /// <summary>
    /// A stroke too short to be a path was dropped: time runs again and, if the hero had stopped among enemies,
    /// they take aim once more rather than stay frozen by a click.
    /// </summary>
    public void StrokeCancelled()
    {
        if (CurrentState.Value != State.Initialized) return;
        RequestTimeScale(DrawingTimeScalePriority, DebugOptions.Current.NormalTimeScale, 0f);
        if (_enemies.Count > 0 && character.IsAlive() && character.IsAlive
            && character.CurrentState.Value == CharacterState.CharacterStateStanding)
            AimAndStartDeathTimer();
    }

    // ---------------------------------------------------------------- reactions

    private void OnDrawingStateChanged(DrawingState state)
    {
        var debug = DebugOptions.Current;
        if (state == DrawingState.Drawing)
        {
            if (debug.IsFogEnabled && !_wasGreyscaleEnabled)
            {
                GameManager.InstanceIfExist?.EnableGreyscale();
                _wasGreyscaleEnabled = true;
            }
            RequestTimeScale(DrawingTimeScalePriority, debug.DrawingTimeScale, 0f);
            character?.PlayDrawEffect();
            StopDeathTimer();
        }
        else if (debug.IsFogEnabled)
        {
            GameManager.InstanceIfExist?.DisableGreyscale();
        }
    }

    private void OnCharacterStateChanged(CharacterState state)
    {
        switch (state)
        {
            case CharacterState.CharacterStateIdle:
                OnCharacterArrived();
                break;
            case CharacterState.CharacterStateSwipe:
                StopDeathTimer();
                break;
            case CharacterState.CharacterStateRunning:
                if (!IsNewCameraMode && character.IsAlive()) cameraBehaviour?.StartFollowingTarget(character.Node);
                break;
            case CharacterState.CharacterStateStanding:
                OnCharacterStopped();
                break;
            case CharacterState.CharacterStateFortniteDance:
                CurrentState.Value = State.Finish;
                break;
            case CharacterState.CharacterStateChangingLevel:
                SetupNewStage();
                break;
        }
    }

    private void OnCharacterArrived()
    {
        if (currentStages.Count > 0)
        {
            if (currentStageIndex == 0 && levelStartCameraDelay > 0f)
            {
                _stageCameraDelay.Start(levelStartCameraDelay, ClockKind.Unscaled);
            }
            else
            {
                FollowStageCamera();
            }
        }
        CurrentState.Value = State.Initialized;
        ResetDrawingFloor();
    }

    private void FollowStageCamera()
    {
        var stage = CurrentStage;
        if (stage is not null) cameraBehaviour?.StartFollowingTarget(stage.stageCameraPosition.OrNull());
    }

    private void StopDeathTimer()
    {
        _deathTimer.Stop();
        foreach (var enemy in _enemies) enemy.StopAiming();
    }

    private void ResetDrawingFloor()
    {
        if (!floor.IsAlive()) return;
        floor.ClearSpline();
        // Placed once the frame is over; a second reset before then is served by the same placing.
        if (!_placeFloor.IsRunning) _placeFloor.StartNextFrame();
    }

    private void PlaceDrawingFloor()
    {
        if (!floor.IsAlive()) return;
        if (character.IsAlive()) floor.Node.Position = character.Node.Position;
        floor.InitialSplineInit();
    }

    // ---------------------------------------------------------------- helpers

    protected BaseLevelStage? CurrentStage =>
        currentStageIndex >= 0 && currentStageIndex < currentStages.Count ? currentStages[currentStageIndex] : null;

    private static bool IsNewCameraMode => RemoteGameConfig.Current.isNewCameraModeEnabled != 0;

    private static void RequestTimeScale(int priority, float timeScale, float duration) =>
        TimeScaleManager.Instance?.SetTimeScaleDesc(new TimeScaleDesc(true, priority, timeScale, duration));

    private Vector3 CharacterPosition => character.IsAlive() ? character.Node.Position : Node.Position;
}
