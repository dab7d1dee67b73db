using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MLPoolManager;
using MTweens;
using R3;

namespace Inkblade.Game.Units;

/// <summary>The standing enemy: aims at the character, shoots when the level says so.</summary>
public class SimpleEnemy : SimpleUnit, IEnemy
{
    private static readonly int AimTrigger = Animator.StringToHash("Aim");
    private static readonly int ShotTrigger = Animator.StringToHash("Shot");

    public bool aimAtStartEnabled;
    public ParticleSystem? shotParticle;
    // Without a particle system of its own the shot's flash is taken from its pool at the muzzle.
    public Template? shotEffect;
    public Node? muzzle;

    protected IEnemyController? _controller;
    protected bool _wasShooting;
    protected SimpleEnemyStates _currentState = SimpleEnemyStates.Default;
    protected SimpleCheckDotsState _currentCheckDotState = SimpleCheckDotsState.Default;
    protected IDisposable? _dotListener;

    // The turn in progress: one at a time, so its state lives here rather than in a closure. It steps from one
    // frame step made with the enemy and started when it first needs it (a later stage's enemy at its stage),
    // so setting up or starting a turn in the middle of play allocates nothing.
    private enum AimTurn { None, ToTarget, ToPoint }
    private AimTurn _turn;
    private long _turnFrom;
    private FrameStep _turnSteps = null!;
    private Node? _aimTarget;
    // The start-of-stage turn waiting for its delay (unscaled clock ticks), stepped from the same subscription.
    private bool _startAimPending;
    private long _startAimDue;
    private Node? _startAimTarget;
    private Quaternion _aimStart, _aimFinish;
    private float _aimTimer, _aimDuration;

    /// <summary>True from the start of an aim until StopAiming, also after the turn has finished.</summary>
    public ObservableValue<bool> IsAimingInProgress { get; } = new(false);

    public SimpleEnemyStates CurrentState => _currentState;
    public SimpleCheckDotsState CurrentCheckDotState => _currentCheckDotState;

    protected override void Awake()
    {
        base.Awake();
        _turnSteps = new FrameStep(Loop.UpdateFrames, StepTurn).AddTo(this);
    }

    public override void Initialize(Node character, Camera levelCamera, IEnemyController controller)
    {
        _controller = controller;
        KeepTurning();
        base.Initialize(character, levelCamera, controller);
    }

    private void KeepTurning()
    {
        if (!_turnSteps.IsRunning) _turnSteps.Start();
    }

    public override Vector3 GetPosition() => Node.Position;

    /// <summary>Where the enemy will stand after this many seconds of scaled time; a standing enemy stays put.</summary>
    public virtual Vector3 PredictPosition(float scaledSeconds) => GetPosition();

    public virtual void AimAtTransform(Node aimTransform)
    {
        if (!aimAtStartEnabled) return;
        float delay = GameSettings.Instance.AimAtStartDelay.Random();
        // Not called off by stopping the aim: the start-of-stage turn still comes.
        KeepTurning();
        _startAimDue = Loop.UnscaledClock.DueAfter(delay);
        _startAimTarget = aimTransform;
        _startAimPending = true;
    }

    public virtual bool AimAtPoint(Vector3 position)
    {
        ShowAimEmoji();
        IsAimingInProgress.Value = true;
        _animator?.SetTrigger(AimTrigger);

        var settings = GameSettings.Instance;
        _aimStart = Node.Rotation;
        _aimFinish = LookFrom(Node.Position, position, Node.Rotation);
        _aimDuration = settings.EnemyAimingDuration * settings.AimingCoefficient.Random();
        _aimTimer = 0f;
        BeginTurn(AimTurn.ToPoint);
        return true;
    }

    public virtual void StopAiming()
    {
        IsAimingInProgress.Value = false;
        _turn = AimTurn.None;
    }

    public virtual void Shot(Vector3 shotDirection, float shotDelay)
    {
        if (_wasShooting) return;
        _wasShooting = true;
        GameObservable.Timer(shotDelay, ClockKind.Scaled)
            .Subscribe(this, static (_, e) => e.FireShot())
            .AddTo(this);
    }

    public virtual void ShowAimEmoji() => speechController?.PlaySpeechAnimationForMood(Mood.Curious);

    public virtual void ShowShotEmoji() => speechController?.PlaySpeechAnimationForMood(Mood.Attention);

    public override void Kill(Vector3 forceDirection, bool withBlood)
    {
        if (IsKilled) return;
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is MTween tween) tween.Stop();
            else if (c is MTweenAnimation animation) animation.Stop();
        }
        // A turn still running would swing the fallen body round with the root.
        _turn = AimTurn.None;
        _controller?.EnemyDied(this);
        base.Kill(forceDirection, withBlood);
    }

    /// <summary>A kill without arguments for designer-bound events.</summary>
    public void SimpleKill() => Kill(new Vector3(0, 0, 1), true);

    private void BeginStartAim(Node target)
    {
        ShowAimEmoji();
        _animator?.SetTrigger(AimTrigger);
        IsAimingInProgress.Value = true;
        var settings = GameSettings.Instance;
        _aimDuration = settings.EnemyAimingAtStartDuration * settings.AimingCoefficient.Random();
        _aimTimer = 0f;
        _aimTarget = target;
        BeginTurn(AimTurn.ToTarget);
    }

    // A new aim takes over from one still turning, so two turns never pull against each other; like a fresh
    // subscription, it takes its first step the next frame.
    private void BeginTurn(AimTurn turn)
    {
        KeepTurning();
        _turn = turn;
        _turnFrom = Time.FrameCount;
    }

    private void StepTurn()
    {
        if (_startAimPending && Loop.UnscaledClock.IsDueThisFrame(_startAimDue, Time.UnscaledDeltaTime))
        {
            _startAimPending = false;
            var target = _startAimTarget!;
            _startAimTarget = null;
            BeginStartAim(target);
        }
        if (_turn == AimTurn.None || Time.FrameCount == _turnFrom) return;
        if (_turn == AimTurn.ToTarget) StepStartAim();
        else StepPointAim();
    }

    private void StepStartAim()
    {
        if (!_aimTarget.IsAlive())
        {
            EndTurn();
            return;
        }
        var look = LookFrom(Node.Position, _aimTarget.Position, Node.Rotation);
        _aimTimer += Time.DeltaTime;
        bool done = _aimTimer >= _aimDuration;
        if (done) _aimTimer = _aimDuration;
        float t = _aimDuration > 0f ? _aimTimer / _aimDuration : 1f;
        float eased = GameSettings.Instance.EnemyAimingCurve.Evaluate(t);
        Node.Rotation = Rotations.Lerp(Node.Rotation, look, eased);
        if (done) EndTurn();
    }

    private void StepPointAim()
    {
        _aimTimer += Time.DeltaTime;
        bool done = _aimTimer > _aimDuration;
        if (done) _aimTimer = _aimDuration;
        float t = _aimDuration > 0f ? _aimTimer / _aimDuration : 1f;
        Node.Rotation = Rotations.Lerp(_aimStart, _aimFinish, t);
        if (done || _aimDuration <= 0f) EndTurn();
    }

    private void EndTurn()
    {
        _turn = AimTurn.None;
        _aimTarget = null;
    }

    private void FireShot()
    {
        if (IsKilled) return;
        ShowShotEmoji();
        _animator?.SetTrigger(ShotTrigger);
        if (shotParticle.IsAlive()) shotParticle.Play();
        else if (shotEffect is not null && ObjectCreator.CreateObject(shotEffect, muzzle.OrNull() ?? Node, true, true) is { } flash)
            PlayEffect(flash);
        SoundManager.InstanceIfExist?.PlayAt(GameSound.Gunshot, Node.Position);
        OnShotFired();
    }

    public override void AddPoolDemand(PoolDemand demand)
    {
        base.AddPoolDemand(demand);
        if (!shotParticle.IsAlive()) demand.Add(shotEffect);
    }

    /// <summary>The moment the shot goes off, after its delay; variants add what their weapon does.</summary>
    protected virtual void OnShotFired() { }

    private static Quaternion LookFrom(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var dir = to - from;
        return dir.LengthSquared() < 1e-10f ? fallback : Rotations.LookRotation(dir, Vector3.UnitY);
    }
}
