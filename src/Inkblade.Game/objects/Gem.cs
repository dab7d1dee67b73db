using System.Numerics;
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MLPoolManager;
using MTweens;
using R3;

namespace Inkblade.Game.Objects;

/// <summary>
/// A pick-up in the arena. The first time the hero touches it, it counts for the level, plays its collect
/// animation and flies onto the gem counter, whose pending number goes up by one when it lands.
/// </summary>
public sealed class Gem : Component, IPooledTemplateUser, ITriggerHandler
{
    public MTweenAnimation? collectAnimation;
    public IngameToUICollectable.ObjectDesc description = new();
    /// <summary>The visible body: the node that flies.</summary>
    public Node? rootTransform;
    public List<MTween> idleAnimations = new();
    /// <summary>Names of the layers whose colliders pick the gem up: the hero's.</summary>
    public List<string> collectorLayers = new() { "Character" };
    /// <summary>A floating "+1" shown where the gem was taken, if set.</summary>
    public Template? rewardLabel;

    /// <summary>Raised once, when the gem is picked up (before it flies).</summary>
    public readonly DesignerEvent onCollected = new();
    /// <summary>Raised when the gem has landed on the counter.</summary>
    public readonly DesignerEvent onLanded = new();

    public bool wasCollected;

    private const string OneGemLine = "+1";

    private IIngameCollectable? _collectionEngine;
    private IngameToUICollectable? _flight;
    private IDisposable? _levelSubscription;
    private Vector3 _bodyPosition, _bodyScale = Vector3.One;
    private Quaternion _bodyRotation = Quaternion.Identity;
    private Camera? _cachedGameCamera;
    private BaseLevel? _level;
    private int _collectorMask;
    private Action? _onPopped, _onLanded;

    public bool WasCollected => wasCollected;
    public bool IsFlying => _collectionEngine is not null;

    protected override void Awake()
    {
        _collectorMask = LayerMask.GetMask(collectorLayers.ToArray());
        // The flight and its callbacks are made with the gem, so the pick-up in play allocates nothing.
        _flight = new IngameToUICollectable(description, rootTransform.OrNull() ?? Node, null, null, this);
        _onPopped = OnPopped;
        _onLanded = Landed;
        var body = rootTransform.OrNull();
        if (body is not null)
        {
            _bodyPosition = body.LocalPosition;
            _bodyRotation = body.LocalRotation;
            _bodyScale = body.LocalScale;
        }
        var manager = GameManager.InstanceIfExist;
        if (manager is not null)
            _levelSubscription = manager.CurrentLevel.Subscribe(this, static (level, gem) => gem.OnLevel(level)).AddTo(this);
    }

    // Its "+1" label joins the gem's parent when it is picked up; the room is made once the level is built.
    protected override void Start()
    {
        if (rewardLabel is not null) Node.Parent?.ReserveChildRoom(1);
    }

    private void OnLevel(BaseLevel? level)
    {
        if (!level.IsAlive()) return;
        _level = level;
        _cachedGameCamera = level.CameraBehaviour.OrNull()?.MainCamera.OrNull();
    }

    public void OnTriggerEnter(Collider other)
    {
        if ((_collectorMask & (1 << (other.Node.Layer & 31))) == 0) return;
        Collect();
    }

    /// <summary>Picks the gem up; a gem already taken ignores it.</summary>
    public void Collect()
    {
        if (wasCollected) return;
        var level = GetComponentInParent<BaseLevel>() ?? _level;
        var camera = _cachedGameCamera ?? level.OrNull()?.CameraBehaviour.OrNull()?.MainCamera.OrNull();
        var gui = GUIManager.Instance;
        // One flight per gem, kept: a gem that comes back from a pool flies again without making another.
        var engine = _flight ??= new IngameToUICollectable(description, rootTransform.OrNull() ?? Node, gui?.GuiCamera, camera, this);
        engine.SetCameras(camera, gui?.GuiCamera);
        _collectionEngine = engine;
        wasCollected = true;
        engine.SetTargetTransform(gui?.GemsCounter);
        foreach (var idle in idleAnimations) idle.OrNull()?.Pause();

        if (level.IsAlive()) level.CollectedGems.Value += 1;
        ShowReward();
        onCollected.Invoke();

        var animation = collectAnimation.OrNull();
        if (animation is null)
        {
            Fly();
            return;
        }
        animation.OnSetEndState.AddListener(_onPopped ??= OnPopped);
        animation.PlayForward();
    }

    private void OnPopped()
    {
        collectAnimation.OrNull()?.OnSetEndState.RemoveAllListeners();
        Fly();
    }

    private void Fly() => _collectionEngine?.Collect(_onLanded ??= Landed);

    private void Landed()
    {
        _collectionEngine = null;
        // At the counter it is a speck of no size; nothing of it needs drawing any more.
        rootTransform.OrNull()?.SetActive(false);
        GUIManager.Instance?.ScreenManager?.UiSharedObjects.OrNull()?.CoinsCounterShared?.AddPending(1);
        onLanded.Invoke();
    }

    private void ShowReward()
    {
        if (rewardLabel is null) return;
        var label = CreateRewardLabel(rewardLabel);
        if (label is null) return;
        label.Position = (rootTransform.OrNull() ?? Node).Position;
        label.GetComponent<CoinsFlyObject>()?.SetRewardLine(OneGemLine);
    }

    // The one place a label is made: from its pool, warmed while the level loads.
    private Node? CreateRewardLabel(Template template) => ObjectCreator.CreateObject(template, Node.Parent, true, false);

    public void AddPoolDemand(PoolDemand demand) => demand.Add(rewardLabel);

    // Back from a pool: lying in the arena again, untaken.
    protected override void OnEnable()
    {
        if (!wasCollected) return;
        wasCollected = false;
        _flight?.Dispose();
        _collectionEngine = null;
        collectAnimation.OrNull()?.OnSetEndState.RemoveAllListeners();
        collectAnimation.OrNull()?.SetBeginState();
        var body = rootTransform.OrNull();
        if (body is not null)
        {
            body.LocalPosition = _bodyPosition;
            body.LocalRotation = _bodyRotation;
            body.LocalScale = _bodyScale;
            body.SetActive(true);
        }
        foreach (var idle in idleAnimations) idle.OrNull()?.PlayForward();
    }

    // Into a pool (or gone with the level) in mid-flight: the flight ends here, and the gem lets go of the
    // level's camera, or a pooled gem would keep the finished level alive.
    protected override void OnDisable()
    {
        _flight?.Dispose();
        _flight?.SetCameras(null, null);
        _cachedGameCamera = null;
        _collectionEngine = null;
    }

    protected override void OnDestroy() => _levelSubscription?.Dispose();
}
