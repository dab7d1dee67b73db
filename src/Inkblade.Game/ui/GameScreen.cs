using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Dots;
using Inkblade.Game.Levels;
using R3;

namespace CustomUI;

/// <summary>
/// The screen during play. It follows the current level: the run button and the drag hint while the level waits
/// for a stroke, the tutorial hand on tutorial levels, and a notice when the level is won.
/// </summary>
public class GameScreen : Screen
{
    public LevelProgressBar? progressBar;
    public AnnouncerController? announcerController;
    // Says what is new as a level loads: the hint of an idea the player meets for the first time.
    public AnnouncerController? hintAnnouncer;
    public RestartButton? restartButton;
    public ITutorialHand? tutor;
    public Text? currentItemName;
    public Text? timerLabel;

    // What the hint says on a dots level, by where the chain stands; a drawing level keeps the hint's own text.
    public string dotsAimHint = "DRAG THE DOTS TO AIM";
    public string dotsBlockedHint = "A LASER HITS A WALL";
    public string dotsReadyHint = "PRESS \u25B6 TO DASH";

    private readonly SubscriptionGroup levelCompositeDisposable = new();
    private IDisposable? tutorialListener;
    private Action<BaseLevel.State>? _onLevelState;
    private Action<FailureCause>? _onFailure;
    private Action? _disableTutorial, _enableTutorial;
    private bool _pointerListenersAdded;
    private DotsController? _dots;

    /// <summary>Raised when the followed level is won (listeners are kept per loop).</summary>
    public static event Action? OnFinishCompleteAnimations
    {
        add => RunState.Current.FinishCompleteAnimations += value;
        remove => RunState.Current.FinishCompleteAnimations -= value;
    }

    private ITutorialHand? Tutor => tutor is EngineObject o && !o.IsAlive() ? null : tutor;

    private static ITutorial? DragTutorial => GUIManager.Instance?.ScreenManager?.UiSharedObjects.OrNull()?.DragTutorial;

    protected override void Awake()
    {
        _onLevelState = OnLevelState;
        _onFailure = OnFailure;
        _disableTutorial = DisableTutorial;
        _enableTutorial = EnabledTutorial;
    }

    protected override void Start()
    {
        var manager = GameManager.InstanceIfExist;
        manager?.CurrentLevel.Subscribe(SubscribeLevel).AddTo(this);
    }

    public void SubscribeLevel(BaseLevel? level)
    {
        // None arrives while the old level is torn down and the new one is not built yet.
        if (!level.IsAlive()) return;
        DisableTutorial();
        RemovePointerListeners();
        levelCompositeDisposable.Clear();
        tutorialListener = null;

        if (level.WithTutorial)
        {
            var hand = Tutor;
            if (hand is not null)
            {
                EnabledTutorial();
                var follow = level.Character.OrNull()?.Node ?? level.Node;
                hand.SetPositionsAndCamera(follow, level.TutorialPoints, level.CameraBehaviour.OrNull()?.MainCamera.OrNull());
            }
            AddPointerListeners();
            tutorialListener = level.TutorialCompleted.Subscribe(completed =>
            {
                if (!completed) return;
                tutorialListener?.Dispose();
                DisableTutorial();
                Tutor?.Complete();
                RemovePointerListeners();
            }).AddTo(levelCompositeDisposable);
        }

        if (currentItemName.IsAlive()) currentItemName.Value = level.Description?.DisplayName ?? "";
        if (IdeaHints.TakeHint(level.Description) is { } hint) hintAnnouncer.OrNull()?.ShowLine(hint);

        _character = level.Character.OrNull();
        _dots = level.IsDotsLevel ? level.DotsController : null;
        if (_dots is null) SetHintMessage(null);
        else _dots.Setup.Subscribe(this, static (setup, screen) => screen.OnDotsSetup(setup)).AddTo(levelCompositeDisposable);

        level.CurrentState.Subscribe(_onLevelState!).AddTo(levelCompositeDisposable);
        _character?.Failure.Subscribe(_onFailure!).AddTo(levelCompositeDisposable);
    }

    private MainCharacter? _character;

    /// <summary>The line that names what ended the attempt, shown before the level starts again.</summary>
    public static string? FailureLine(FailureCause cause) => cause switch
    {
        FailureCause.HostageHit => "HOSTAGE HIT!",
        FailureCause.Shot => "SHOT!",
        FailureCause.Fell => "FELL!",
        _ => null,
    };

    private void OnFailure(FailureCause cause)
    {
        if (FailureLine(cause) is not { } line) return;
        // A dead hero is no place to point the player at.
        DragTutorial?.Hide();
        announcerController.OrNull()?.ShowLine(line);
    }

    private void OnDotsSetup(DotsSetup setup)
    {
        if (setup == DotsSetup.Used)
        {
            DragTutorial?.Hide();
            return;
        }
        SetHintMessage(setup switch
        {
            DotsSetup.Crossing => dotsBlockedHint,
            DotsSetup.Ready => dotsReadyHint,
            _ => dotsAimHint,
        });
    }

    private static void SetHintMessage(string? message)
    {
        if (DragTutorial is UITutorial hint) hint.SetMessage(message);
    }

    private void OnLevelState(BaseLevel.State state)
    {
        switch (state)
        {
            case BaseLevel.State.Initialized:
                restartButton.OrNull()?.Show();
                // A chain already run has nothing left to hint at; after a failed attempt (a hostage cut down,
                // the hero standing) the level only waits to start again.
                bool failed = _character.OrNull()?.Failure.Value is { } cause && cause != FailureCause.None;
                if (!failed && (_dots is null || _dots.Setup.Value != DotsSetup.Used)) DragTutorial?.Show();
                break;
            case BaseLevel.State.GamePlay:
                DragTutorial?.Hide();
                break;
            case BaseLevel.State.Finish:
                RunState.Current.FinishCompleteAnimations?.Invoke();
                break;
        }
    }

    // The drag hint is shared and outlives this screen; it must not stay up over the next one.
    public override void HideStart() => DragTutorial?.Hide();

    public void DisableTutorial()
    {
        var hand = Tutor;
        if (hand is null) return;
        hand.Clear();
        hand.Node.SetActive(false);
    }

    public void EnabledTutorial() => Tutor?.Node.SetActive(true);

    /// <summary>Whether the hand currently hides and shows with the finger.</summary>
    public bool FollowsPointer => _pointerListenersAdded;

    private void AddPointerListeners()
    {
        if (_pointerListenersAdded) return;
        _pointerListenersAdded = true;
        // The hand hides while the finger is down and comes back when it lifts.
        TouchControllerScreen.OnPointerDownEvent.AddListener(_disableTutorial!);
        TouchControllerScreen.OnPointerUpEvent.AddListener(_enableTutorial!);
    }

    private void RemovePointerListeners()
    {
        if (!_pointerListenersAdded) return;
        _pointerListenersAdded = false;
        TouchControllerScreen.OnPointerDownEvent.RemoveListener(_disableTutorial!);
        TouchControllerScreen.OnPointerUpEvent.RemoveListener(_enableTutorial!);
    }

    protected override void OnDestroy()
    {
        DisableTutorial();
        RemovePointerListeners();
        levelCompositeDisposable.Dispose();
    }
}
