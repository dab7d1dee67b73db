using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;
using Inkblade.Game.Util;
using MLPoolManager;
using R3;

namespace Inkblade.Game.Units;

/// <summary>
/// A ragdoll unit on its root node: enemies and hostages derive from it. Alive, the ragdoll is frozen and the
/// animator moves the figure; killed, the ragdoll takes over, is pushed once, and freezes again where it comes to rest.
/// </summary>
public class SimpleUnit : Component, IUnit, IActivatable, IPooledTemplateUser
{
    private const float RestSpeed = 0.01f;
    private const float EffectLift = 0.05f;
    private const float SwordSplashHeight = 1.6f;

    /// <summary>Height above a unit's feet where the sword cuts it: the flash shows there and the finisher frames it.</summary>
    public const float CutHeight = 1.1f;

    public Collider? checkCollider;
    public List<Collider> ignoreColliders = new();

    protected SpeechController? speechController;
    protected List<Rigidbody> bodyParts = new();
    protected Rigidbody? mainBody;
    protected List<Collider> bodyColliders = new();
    protected List<CharacterJoint> joints = new();
    protected Dictionary<CharacterJoint, Rigidbody?> jointsDictionary = new();
    protected Animator? _animator;
    protected Camera? currentCamera;
    protected EnemySettings? _cachedSettings;
    protected bool _isInitialized;
    // The push waits for the next physics step, then the rest check runs on every step until the body is still.
    // Both are steps of this component rather than subscriptions, so a kill makes nothing new.
    private bool _pushPending;
    private Vector3 _pendingPush;
    private bool _sleepingCheck;
    private readonly List<ParticleSystem> _effectParticles = new();
    // The designer hooks start a few frames after set-up; the wait and the hooks are frame steps made with the
    // unit, so a later stage's units set up in the middle of play allocate nothing for them.
    private const int HookDelayFrames = 3;
    private FrameStep _hookDelay = null!, _fixedHook = null!, _updateHook = null!;
    private int _hookDelayRuns;

    public Node? MainCharacterTransform { get; protected set; }

    /// <summary>Units killed in this run so far; the run report tells the frames with a kill apart.</summary>
    public static long Kills => RunState.Current.Kills;

    public bool IsKilled { get; protected set; }

    public SpeechController? SpeechController => speechController;

    /// <summary>The unit's scene node.</summary>
    public Node UnitNode => Node;

    public virtual Vector3 GetPosition() => Node.Position;

    public virtual bool IsActive() => _isInitialized && !IsKilled;

    public virtual bool IsVisible()
    {
        var config = PublisherSdk.GetGameConfig<VelmoraGameConfig>();
        if (config.isVisibilityCheckEnabled == 0) return true;
        if (!currentCamera.IsAlive()) return false;
        var viewport = currentCamera.WorldToViewportPoint(GetPosition());
        return GameSettings.Instance.IsInsideVisibleArea(new Vector2(viewport.X, viewport.Y));
    }

    public virtual void Activate() => Kill(new Vector3(0, -1, 0), false);

    public virtual bool IsUpdateEnabled() => IsActive();

    protected override void Awake()
    {
        _hookDelay = new FrameStep(Loop.UpdateFrames, CountToHooks).AddTo(this);
        _fixedHook = new FrameStep(Loop.FixedFrames, FixedHook).AddTo(this);
        _updateHook = new FrameStep(Loop.UpdateFrames, UpdateHook).AddTo(this);
    }

    public virtual void Initialize(Node character, Camera levelCamera, IEnemyController controller)
    {
        // A second call (a unit listed in two stages) only takes the new references: freezing again would
        // forget which body each detached joint belongs to, and the hooks would run twice.
        if (_isInitialized)
        {
            currentCamera = levelCamera;
            MainCharacterTransform = character;
            return;
        }
        _isInitialized = true;

        speechController = GetComponentInChildren<SpeechController>();
        _cachedSettings = EnemySettings.Instance;
        currentCamera = levelCamera;

        // Frozen parts must not pull on each other: detach every joint and remember its partner.
        Node.GetComponentsInChildren(joints);
        jointsDictionary.Clear();
        foreach (var joint in joints)
        {
            jointsDictionary[joint] = joint.ConnectedBody;
            joint.ConnectedBody = null;
        }

        _animator = GetComponentInChildren<Animator>();
        MainCharacterTransform = character;

        Node.GetComponentsInChildren(bodyParts);
        foreach (var body in bodyParts) body.IsKinematic = true;

        Node.GetComponentsInChildren(bodyColliders);
        foreach (var ignored in ignoreColliders) bodyColliders.Remove(ignored);
        if (checkCollider is not null) bodyColliders.Remove(checkCollider);
        foreach (var c in bodyColliders)
        {
            c.IsTrigger = false;
            c.Enabled = false;
            // Built now, while the level loads, rather than in the frame of the kill.
            c.PrepareShape();
        }

        mainBody = bodyParts.Count > 0 ? bodyParts[0] : null;
        RagdollThud.AddTo(bodyParts);

        // The hooks start late so a unit set up and killed at once never runs them.
        _hookDelayRuns = 0;
        _hookDelay.Start();
    }

    public virtual void Kill(Vector3 forceDirection, bool withBlood)
    {
        if (IsKilled) return;
        RunState.Current.Kills++;

        foreach (var joint in joints)
            if (jointsDictionary.TryGetValue(joint, out var body)) joint.ConnectedBody = body;

        Log.Debug("enemy died");

        // A unit killed before it was set up still has its effects and push tuning to hand.
        var settings = _cachedSettings ??= EnemySettings.Instance;
        var position = Node.Position;

        var bloodSplash = PickEffect(settings.BloodSplashParticle);
        if (bloodSplash is not null && withBlood)
        {
            var effect = ObjectCreator.CreateObject(bloodSplash, Node, true, true);
            if (effect is not null)
            {
                float groundY = Loop.Physics.Raycast(position, new Vector3(0, -1, 0), out var hit, float.PositiveInfinity, GameLayers.GroundLayer)
                    ? hit.Point.Y
                    : position.Y;
                effect.Position = new Vector3(position.X, groundY + EffectLift, position.Z);
                if (forceDirection.LengthSquared() > 1e-12f)
                    effect.Rotation = Rotations.LookRotation(Vector3.Normalize(forceDirection), Vector3.UnitY);
                PlayEffect(effect);
            }
        }

        var swordSplash = PickEffect(settings.SwordSplashParticle);
        if (swordSplash is not null && withBlood)
        {
            var effect = ObjectCreator.CreateObject(swordSplash, Node, true, true);
            if (effect is not null)
            {
                effect.Position = position + new Vector3(0, SwordSplashHeight, 0);
                effect.Rotation = Rotations.Euler(0, GameRandom.Range(0f, 180f), 0);
                PlayEffect(effect);
            }
        }

        var slashFlash = PickEffect(settings.SlashFlashParticle);
        if (slashFlash is not null && withBlood)
        {
            var effect = ObjectCreator.CreateObject(slashFlash, Node, true, true);
            if (effect is not null)
            {
                var cut = position + new Vector3(0, CutHeight, 0);
                effect.Position = cut;
                effect.Rotation = SlashFacing(cut, forceDirection);
                PlayEffect(effect);
            }
        }

        IsKilled = true;

        foreach (var body in bodyParts) body.IsKinematic = false;
        foreach (var c in bodyColliders) c.Enabled = true;

        if (_animator is not null) _animator.Enabled = false;

        _pendingPush = new Vector3(forceDirection.X, settings.ObjectPushY, forceDirection.Z) * settings.ObjectPushForce;
        _pushPending = true;
    }

    // Every unit's ragdoll is made ready on the level's first frame, not when its stage begins or it falls: its
    // shapes built, its thuds in place and the lists its set-up fills given their room.
    protected override void Start()
    {
        foreach (var c in Node.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!c.Enabled) c.PrepareShape();
        if (_isInitialized) return;
        Node.GetComponentsInChildren(joints);
        jointsDictionary.EnsureCapacity(joints.Count);
        joints.Clear();
        Node.GetComponentsInChildren(bodyColliders);
        bodyColliders.Clear();
        Node.GetComponentsInChildren(bodyParts);
        RagdollThud.AddTo(bodyParts);
        bodyParts.Clear();
    }

    // The flash's plane faces the camera, so the whole arc is seen, bulging along the blow and tilted like a
    // diagonal swing; the tilt differs per kill without a draw from the seeded generator (replays stay the same).
    private Quaternion SlashFacing(Vector3 cut, Vector3 blow)
    {
        var towardsCamera = currentCamera.IsAlive() ? currentCamera.Node.Position - cut : Vector3.UnitY;
        if (towardsCamera.LengthSquared() < 1e-8f) towardsCamera = Vector3.UnitY;
        towardsCamera = Vector3.Normalize(towardsCamera);
        var bulge = blow - towardsCamera * Vector3.Dot(blow, towardsCamera);
        if (bulge.LengthSquared() < 1e-8f) bulge = Vector3.Cross(towardsCamera, Vector3.UnitX);
        float tilt = Kills * 47 % 71 - 35f;
        return Rotations.LookRotation(Vector3.Normalize(bulge), towardsCamera) * Rotations.Euler(0, tilt, 0);
    }

    public virtual void CustomUpdate() { }

    public virtual void CustomFixedUpdate() { }

    private void CountToHooks()
    {
        if (++_hookDelayRuns < HookDelayFrames) return;
        _hookDelay.Stop();
        _fixedHook.Start();
        _updateHook.Start();
    }

    private void FixedHook()
    {
        if (IsUpdateEnabled()) CustomFixedUpdate();
    }

    private void UpdateHook()
    {
        if (IsUpdateEnabled()) CustomUpdate();
    }

    // Sealed: the fall of every unit runs here; variants add their own steps in CustomFixedUpdate.
    protected sealed override void FixedUpdate()
    {
        if (_pushPending)
        {
            _pushPending = false;
            PushBody(_pendingPush);
        }
        else if (_sleepingCheck && mainBody.IsAlive() && mainBody.Velocity.Length() < RestSpeed)
        {
            OnBodyAtRest();
        }
    }

    private void PushBody(Vector3 push)
    {
        if (!mainBody.IsAlive()) return;
        mainBody.Velocity = Vector3.Zero;
        mainBody.AngularVelocity = Vector3.Zero;
        mainBody.AddForce(push, ForceMode.Impulse);
        _sleepingCheck = true;
    }

    private void OnBodyAtRest()
    {
        _sleepingCheck = false;

        foreach (var body in bodyParts)
            if (body.IsAlive()) body.IsKinematic = true;

        var puddle = PickEffect((_cachedSettings ?? EnemySettings.Instance).BloodPuddleParticle);
        if (puddle is null) return;
        var effect = ObjectCreator.CreateObject(puddle, Node, true, true);
        if (effect is null) return;
        var from = mainBody.IsAlive() ? mainBody.Node.Position : Node.Position;
        effect.Position = Loop.Physics.Raycast(from, new Vector3(0, -1, 0), out var hit, float.PositiveInfinity, GameLayers.GroundLayer)
            ? hit.Point + new Vector3(0, EffectLift, 0)
            : Node.Position + new Vector3(0, EffectLift, 0);
        PlayEffect(effect);
    }

    private static Template? PickEffect(List<Template?> effects) => effects.RandomObject();

    /// <summary>Every kill may show each splash and the flash of the cut, and the body at rest one puddle, all taken from pools.</summary>
    public virtual void AddPoolDemand(PoolDemand demand)
    {
        var settings = _cachedSettings ?? EnemySettings.Instance;
        demand.AddEach(settings.BloodSplashParticle);
        demand.AddEach(settings.SwordSplashParticle);
        demand.AddEach(settings.BloodPuddleParticle);
        demand.AddEach(settings.SlashFlashParticle);
    }

    /// <summary>Plays every particle system of an effect just taken or made.</summary>
    protected void PlayEffect(Node effect)
    {
        if (effect.GetComponent<PoolableEffect>() is { } poolable)
        {
            poolable.Play();
            return;
        }
        effect.GetComponentsInChildren(_effectParticles);
        for (int i = 0; i < _effectParticles.Count; i++) _effectParticles[i].Play();
        _effectParticles.Clear();
    }
}
