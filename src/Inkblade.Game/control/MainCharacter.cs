using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Navigation;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Splines;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;
using Inkblade.Game.Units;
using R3;

namespace Inkblade.Game.Control;

/// <summary>The hero: runs the drawn path, cuts down what it touches, dies as a ragdoll.</summary>
public partial class MainCharacter : Component
{
    public const string PrepareForRunTrigger = "PrepareForRun";
    public const string RunTrigger = "Run";
    public const string MoveTrigger = "Move";
    public const string IdleTrigger = "Idle";
    public const string FinishTrigger = "Finish";
    public const string QuickAttackTrigger = "QuickAttack";

    /// <summary>Unscaled seconds of the wind-up before the dash starts.</summary>
    public const float RunStartDelay = 0.35f;

    private const float ArrivalDistance = 0.05f;
    private const float FacingFactor = 0.2f;

    public Animator? animator;
    public Collider? characterKillingCollider;
    public Collider? deathCollider;
    public List<ParticleSystem> deathEffect = new();
    public ParticleSystem? drawEffect;
    public Node? swordObject;
    public NavMeshAgent? navMeshAgent;
    /// <summary>The hero's shape drawn over whatever hides it from the camera (an enemy, a hostage, a wall).</summary>
    public Color hiddenSilhouetteColor = new(0.82f, 0.9f, 1f, 0.72f);

    public readonly ObservableValue<CharacterState> CurrentState = new(CharacterState.CharacterStateNone);
    public CameraBehaviour? _cachedCamera;

    protected bool _isAlive = true;
    protected MainCharacterSettings _cachedSettings = null!;
    public readonly List<Rigidbody> allBodies = new();
    protected readonly List<Rigidbody> _hittenBodies = new();
    protected SplineController? _cachedController;
    protected float _moveSpeed;
    protected float _currentMoveDuration;
    protected bool _isCharacterScaled;
    protected Quaternion moveDirection = Quaternion.Identity;

    // Between-stage move, kept in fields so the per-frame step captures nothing.
    private Vector3 _moveStart, _moveDestination;
    private float _moveTimer, _moveDuration;
    private CharacterState _moveFinishState;

    // One frame subscription made with the hero steps the dash (its wind-up, the run, the slow stop), the walk
    // between stages and the pause after a run, so starting any of them mid-level allocates nothing. Like a
    // fresh subscription, each takes its first step the frame after it starts.
    private enum DashPhase { None, WindUp, Run, SlowStop }
    private DashPhase _dash;
    private long _dashFrom;
    private long _windUpDue;
    private bool _moving;
    private long _moveFrom;
    // Due times (unscaled clock ticks) at which a finished run turns to standing, earliest first.
    private readonly List<long> _standDue = new(4);

    // How far along the path the hero was last placed, to notice a jump through a portal.
    private float _followedDistance;
    private readonly List<Rigidbody> _jumpBodies = new();

    public bool IsAlive => _isAlive;

    /// <summary>Why the attempt failed, for the line the game screen shows before the restart.</summary>
    public ObservableValue<FailureCause> Failure { get; } = new(FailureCause.None);
    public bool IsCharacterScaled => _isCharacterScaled;
    public Quaternion MoveDirection => moveDirection;
    public IReadOnlyList<Rigidbody> HittenBodies => _hittenBodies;
    public MainCharacterSettings Settings => _cachedSettings;

    public void SetCamera(CameraBehaviour camera) => _cachedCamera = camera;

    protected override void Awake()
    {
        // The figure builds the rig when it wakes, before us; its animator and weapon are ours unless set.
        animator ??= GetComponent<Animator>();
        swordObject ??= GetComponent<MannequinFigure>()?.WeaponNode;
        moveDirection = Node.Rotation;
        GameObservable.EveryUpdate().Subscribe(this, static (_, self) => self.StepFrame()).AddTo(this);

        // The stroke's sparkle gets its particle room now, with the hero, rather than on the level's first stroke.
        if (drawEffect.IsAlive()) drawEffect.Emit(0);
        CollectBodies();
        KeepColourInGrey();
        ShowWhenHidden(true);
        _cachedSettings = MainCharacterSettings.Instance;

        SubscribeTrigger(deathCollider, OnDeathColliderTriggered);
        SubscribeTrigger(characterKillingCollider, OnKillRadiusTriggered);
        CurrentState.Subscribe(OnStateChanged).AddTo(this);
        RequestTimeScale(DebugOptions.Current.NormalTimeScale);
    }

    // The ragdoll: every body of the figure. The trigger volumes may carry kinematic bodies of their own so
    // they meet static hazards; those are not part of the ragdoll and stay kinematic at death.
    private void CollectBodies()
    {
        Node.GetComponentsInChildren(allBodies, includeInactive: true);
        for (int i = allBodies.Count - 1; i >= 0; i--)
            if (IsVolumeBody(allBodies[i])) allBodies.RemoveAt(i);
        foreach (var body in allBodies) body.IsKinematic = true;
    }

    // The hero keeps its colour while the world fades to grey; its figure's materials are its own.
    private void KeepColourInGrey()
    {
        foreach (var renderer in Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.SharedMaterial?.SetFloat(Shaders.GreyScale, 0f);
    }

    /// <summary>A living hero is never lost behind a figure; a fallen one (a ragdoll, or down a pit) is not picked out.</summary>
    public void ShowWhenHidden(bool show)
    {
        Node.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var renderer in _renderers)
            renderer.SilhouetteWhenHidden = show && renderer.SharedMaterial is { IsTransparent: false } ? hiddenSilhouetteColor : null;
        _renderers.Clear();
    }

    private readonly List<MeshRenderer> _renderers = new();

    private bool IsVolumeBody(Rigidbody body) =>
        (characterKillingCollider.IsAlive() && ReferenceEquals(characterKillingCollider.Node, body.Node))
        || (deathCollider.IsAlive() && ReferenceEquals(deathCollider.Node, body.Node));

    private void SubscribeTrigger(Collider? volume, Action<Collider> handler)
    {
        if (!volume.IsAlive()) return;
        var relay = volume.Node.GetComponent<MainCharacterTrigger>() ?? volume.Node.AddComponent<MainCharacterTrigger>();
        relay.onTriggerEnter.AddListener(handler);
        new Subscription(() => relay.onTriggerEnter.RemoveListener(handler)).AddTo(this);
    }

    private void OnStateChanged(CharacterState state)
    {
        var debug = DebugOptions.Current;
        switch (state)
        {
            case CharacterState.CharacterStateIdle:
                SetTrigger(IdleTrigger);
                RequestTimeScale(debug.NormalTimeScale);
                break;
            case CharacterState.CharacterStateRunning:
                RequestTimeScale(debug.SlowRunningTimeScale);
                break;
            case CharacterState.CharacterStateStanding:
                // During the finisher its own slow motion stays in force.
                if (!_isCharacterScaled) RequestTimeScale(debug.NormalTimeScale);
                break;
            case CharacterState.CharacterStateFortniteDance:
                EnterDance();
                RequestTimeScale(debug.NormalTimeScale);
                break;
            case CharacterState.CharacterStateChangingLevel:
                RequestTimeScale(debug.NormalTimeScale);
                break;
        }
    }

    private void EnterDance()
    {
        // The dance ends whatever slide was left, so it cannot turn the won character back to standing.
        CancelDash();
        swordObject?.SetActive(false);
        if (characterKillingCollider.IsAlive()) EngineObject.Destroy(characterKillingCollider);
        if (deathCollider.IsAlive()) EngineObject.Destroy(deathCollider);
        SetTrigger(FinishTrigger);
        var camera = _cachedCamera.OrNull()?.MainCamera.OrNull();
        if (camera is not null)
        {
            var c = camera.Node.Position;
            moveDirection = Rotations.LookRotation(new Vector3(c.X, 0f, c.Z) - Node.Position, Vector3.UnitY);
        }
    }

    // ---------------------------------------------------------------- run along the path

    public virtual void AnimateCurrentSetup(SplineController splineController)
    {
        if (!_isAlive || !splineController.IsAlive()) return;
        _cachedController = splineController;
        splineController.MoveMode = SplineMoveMode.AbsolutePrecise;
        _moveSpeed = _cachedSettings.MoveSpeed;
        _hittenBodies.Clear();
        _currentMoveDuration = 0f;
        _followedDistance = 0f;
        CurrentState.Value = CharacterState.CharacterStateRunning;
        SetTrigger(PrepareForRunTrigger);
        SetTrigger(RunTrigger);
        moveDirection = splineController.Node.Rotation;

        // The wind-up is held like the dash itself, so a stop or a death during it cancels the dash too.
        _windUpDue = UnscaledTicksAfter(RunStartDelay);
        BeginDash(DashPhase.WindUp);
    }

    private void BeginDash(DashPhase phase)
    {
        _dash = phase;
        _dashFrom = Time.FrameCount;
    }

    /// <summary>Ends the wind-up, run or slide in progress.</summary>
    protected void CancelDash() => _dash = DashPhase.None;

    // Waits on the unscaled clock, read as its timers would be.
    private long UnscaledTicksAfter(float seconds) => Loop.UnscaledClock.DueAfter(seconds);

    private bool UnscaledDue(long dueTicks) => Loop.UnscaledClock.IsDueThisFrame(dueTicks, Time.UnscaledDeltaTime);

    private void StepFrame()
    {
        long frame = Time.FrameCount;
        if (_dash != DashPhase.None && frame != _dashFrom)
        {
            switch (_dash)
            {
                case DashPhase.WindUp:
                    if (UnscaledDue(_windUpDue)) StartDash();
                    break;
                case DashPhase.Run:
                    RunStep();
                    break;
                case DashPhase.SlowStop:
                    SlowStopStep();
                    break;
            }
        }
        if (_moving && frame != _moveFrom) MoveStep();
        while (_standDue.Count > 0 && UnscaledDue(_standDue[0]))
        {
            _standDue.RemoveAt(0);
            CurrentState.Value = CharacterState.CharacterStateStanding;
        }
    }

    private void StartDash()
    {
        BeginDash(DashPhase.Run);
        SoundManager.InstanceIfExist?.OnDashStarted(this);
    }

    private float StepDeltaTime()
    {
        var time = Time;
        if (time.TimeScale <= 0f) return 0f;
        return _isCharacterScaled ? time.FrameDeltaTime : time.UnscaledDeltaTime;
    }

    private void RunStep()
    {
        var controller = _cachedController;
        if (!controller.IsAlive())
        {
            StopMovement();
            return;
        }
        _currentMoveDuration += StepDeltaTime();
        float s = _currentMoveDuration * _moveSpeed;
        float length = controller.Length;
        if (length < s)
        {
            StopMovement();
            if (length <= 0f) return;
            s = length;
        }
        controller.Position = length * _cachedSettings.MovementCurve.Evaluate(s / length);
        var from = Node.Position;
        FollowController(controller);
        SweepForDeadly(Node.Position - from);
    }

    private void FollowController(SplineController controller)
    {
        float at = controller.Position;
        bool jumped = controller.Spline?.HasBreakBetween(_followedDistance, at) == true;
        _followedDistance = at;
        Node.Position = controller.Node.Position;
        moveDirection = controller.Node.Rotation;
        if (jumped) JumpedThroughPortal();
    }

    /// <summary>The path went through a portal: the hero is somewhere else at once, facing the way it comes out.</summary>
    private void JumpedThroughPortal()
    {
        Node.Rotation = moveDirection;
        // Placed, not swept: driven there at speed the hero's bodies would shove whatever lies on the way.
        Node.GetComponentsInChildren(_jumpBodies, includeInactive: true);
        foreach (var body in _jumpBodies) body.Position = body.Node.Position;
        _jumpBodies.Clear();
        GetComponent<MainCharacterSwordTrail>()?.Restart();
    }

    public virtual void StopMovement()
    {
        // Stands a moment after the run; each stop asks for its own turn to standing.
        long due = UnscaledTicksAfter(_cachedSettings.RunningEndDelay);
        int at = _standDue.Count;
        while (at > 0 && _standDue[at - 1] > due) at--;
        _standDue.Insert(at, due);
        _currentMoveDuration = 0f;
        CancelDash();
    }

    public virtual void StopMovementSlowly()
    {
        _currentMoveDuration = 0f;
        BeginDash(DashPhase.SlowStop);
    }

    private void SlowStopStep()
    {
        float dt = StepDeltaTime();
        _currentMoveDuration += dt;
        float duration = _cachedSettings.SlowDownDuration;
        float progress = duration > 0f ? _currentMoveDuration / duration : 1f;
        float step = dt * _moveSpeed * _cachedSettings.SlowDownCurve.Evaluate(progress);
        var controller = _cachedController.OrNull();
        float length = controller?.Length ?? 0f;
        float position = controller?.Position ?? 0f;

        bool pastEnd = position + step > length;
        bool finished = pastEnd || _currentMoveDuration > duration;
        if (finished)
        {
            CancelDash();
            _currentMoveDuration = 0f;
            // Running out of time ends the slide where it is; only the path's end cuts the last step short.
            if (pastEnd) step = length - position;
        }
        // The last step comes before the notice: the level clears the path as soon as the hero stands.
        if (controller is not null && length > 0f)
        {
            controller.Position = position + step;
            FollowController(controller);
        }
        if (finished) CurrentState.Value = CharacterState.CharacterStateStanding;
    }

    // ---------------------------------------------------------------- between stages

    public virtual void RunToDestination(Vector3 destination, CharacterState finishState)
    {
        _moving = false;
        _moveStart = Node.Position;
        _moveDestination = destination;
        _moveFinishState = finishState;
        _moveTimer = 0f;
        float distance = Vector3.Distance(_moveStart, destination);
        if (distance <= ArrivalDistance)
        {
            CurrentState.Value = finishState;
            return;
        }
        _moveDuration = distance * 0.1f * _cachedSettings.CharacterMovespeedBetweenStages;
        moveDirection = Rotations.LookRotation(destination - _moveStart, Node.Up);
        Node.LookAt(destination, Node.Up);
        SetTrigger(MoveTrigger);
        _moving = true;
        _moveFrom = Time.FrameCount;
    }

    private void MoveStep()
    {
        _moveTimer += Time.FrameDeltaTime;
        bool arrived = _moveTimer >= _moveDuration;
        if (arrived) _moveTimer = _moveDuration;
        float t = _moveDuration > 0f ? _moveTimer / _moveDuration : 1f;
        Node.Position = Vector3.Lerp(_moveStart, _moveDestination, t);
        if (!arrived) return;
        _moving = false;
        CurrentState.Value = _moveFinishState;
    }

    public virtual void StartIdle() => SetTrigger(IdleTrigger);

    /// <summary>The level calls this when it has no stages; the character is already where it starts.</summary>
    public void InitialRun() { }

    public virtual void SetAnimatorScaled(bool isScaled)
    {
        _isCharacterScaled = isScaled;
        if (animator.IsAlive()) animator.UpdateMode = isScaled ? AnimatorUpdateMode.Normal : AnimatorUpdateMode.AnimatePhysics;
    }

    public virtual void PlayQuickAttack() => SetTrigger(QuickAttackTrigger);

    public virtual void PlayDrawEffect()
    {
        if (drawEffect.IsAlive()) drawEffect.Play();
    }

    // ---------------------------------------------------------------- facing

    protected override void LateUpdate()
    {
        StepHitStops();
        // The kill volume never turns with the character.
        if (characterKillingCollider.IsAlive()) characterKillingCollider.Node.Rotation = Quaternion.Identity;
        Node.Rotation = Rotations.Lerp(Node.Rotation, moveDirection, FacingFactor);
    }

    // ---------------------------------------------------------------- helpers

    private void SetTrigger(string trigger)
    {
        if (animator.IsAlive()) animator.SetTrigger(trigger);
    }

    /// <summary>An immediate time-scale change that replaces any earlier request.</summary>
    protected static void RequestTimeScale(float timeScale, float duration = 0f) =>
        TimeScaleManager.Instance?.SetTimeScaleDesc(new TimeScaleDesc(true, 10, timeScale, duration));

    /// <summary>+1 when (direction × point)·up ≥ 0 (point right of direction or on it), else −1.</summary>
    public static int AngleDir(Vector3 direction, Vector3 point, Vector3 up) =>
        Vector3.Dot(Vector3.Cross(direction, point), up) >= 0f ? 1 : -1;
}
