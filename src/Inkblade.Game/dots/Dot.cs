using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Units;
using MTweens;
using R3;
using Plane = System.Numerics.Plane;

namespace Inkblade.Game.Dots;

/// <summary>
/// A draggable marker of a dots chain. The player drags it over the floor; dropped near an enemy it glides onto
/// it. It reports its drags and moves to its chain, shows whether it sits on an enemy, and shrinks away when
/// the level is won.
/// </summary>
public class Dot : Component
{
    public const int ResultsCount = 10;

    /// <summary>How far above and below a point the floor is looked for.</summary>
    public const float FloorProbeHeight = 3f;

    public float clipRadius = 3f;
    public MTween? placedOnEnemyTween;
    public ParticleSystem? dotParticleSystem;
    public MTweenScale? scaleTween;
    public AnimationCurve dotMovementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float dotMovementSpeed = 50f;

    /// <summary>A dot only goes onto open floor: a ground collider under it and no wall where it would stand.</summary>
    public bool keepOnFloor = true;

    /// <summary>How much room a dot needs clear of walls.</summary>
    public float wallClearance = 0.35f;

    public bool IsEnabled = true;

    public readonly ObservableValue<bool> IsMoving = new(false);

    /// <summary>Raised when a drag starts (true) and when it ends (false).</summary>
    public readonly DesignerEvent<Dot, bool> OnDragEvent = new();

    /// <summary>Raised when the dot has moved without a drag (each frame of a glide) and once after it is enabled.</summary>
    public readonly DesignerEvent<Dot> OnSimpleUpdateEvent = new();

    protected Plane _raycastPlane;
    protected Vector3 _offset;
    protected readonly Collider[] results = new Collider[ResultsCount];
    protected SimpleEnemy? closestEnemy;
    protected IDisposable? _moveDisposable;
    protected Vector3 startMovePosition;
    protected float _currentMovement;

    private (SimpleEnemy? enemy, Vector3 position) _clipTarget;
    private Vector3 _moveTarget;
    private float _moveRate;
    private Action? _onLevelCompleted;

    /// <summary>Where the dot glides on the next <see cref="UpdatePosition"/>, and onto which enemy, if any.</summary>
    public (SimpleEnemy? enemy, Vector3 position) ClipTarget
    {
        get => _clipTarget;
        set => _clipTarget = value;
    }

    /// <summary>The enemy within <see cref="clipRadius"/> found during the last drag step, if any.</summary>
    public SimpleEnemy? ClosestEnemy => closestEnemy.IsAlive() ? closestEnemy : null;

    /// <summary>True while the dot glides towards its clip target.</summary>
    public bool IsGliding => _moveDisposable is not null;

    public Vector3 Position => Node.Position;

    /// <summary>Snapping, the on-enemy look and the start-up report follow the remote control type.</summary>
    protected static bool IsSnapMode => RemoteGameConfig.Current.controlType == 1;

    protected override void OnEnable()
    {
        if (IsSnapMode && IsEnabled)
        {
            GameObservable.NextFrame().Subscribe(this, static (_, dot) => dot.ReportAfterEnable()).AddTo(this);
        }
        _onLevelCompleted ??= OnLevelCompleted;
        GameManager.OnLevelCompleted += _onLevelCompleted;
    }

    protected override void OnDisable()
    {
        if (_onLevelCompleted is not null) GameManager.OnLevelCompleted -= _onLevelCompleted;
    }

    private void ReportAfterEnable()
    {
        OnSimpleUpdateEvent.Invoke(this);
        if (_clipTarget.enemy is null) _clipTarget = (null, Node.Position);
    }

    // ---------------------------------------------------------------- dragging

    public virtual void OnStartDrag(Ray touchRay)
    {
        // Taken in the middle of a glide: the hand wins.
        _moveDisposable?.Dispose();
        _moveDisposable = null;
        IsMoving.Value = true;
        if (IsSnapMode) ShowFree();
        OnDragEvent.Invoke(this, true);
        var position = Node.Position;
        _raycastPlane = new Plane(Vector3.UnitY, -position.Y);
        if (TryHitPlane(touchRay, out float t)) _offset = position - touchRay.GetPoint(t);
        if (IsSnapMode)
        {
            if (_clipTarget.enemy is null) _clipTarget = (null, position);
            FindClosestEnemy();
        }
    }

    public virtual void OnDrag(Ray touchRay)
    {
        MoveUnder(touchRay);
        if (IsSnapMode) FindClosestEnemy();
    }

    public virtual void OnEndDrag(Ray touchRay)
    {
        IsMoving.Value = false;
        MoveUnder(touchRay);
        OnDragEvent.Invoke(this, false);
        if (!IsSnapMode) return;
        FindClosestEnemy();
        // Dropped within reach of an enemy it glides onto it; else it settles where it is.
        var enemy = ClosestEnemy;
        if (enemy is not null)
        {
            var at = enemy.GetPosition();
            SetNewPosition(enemy, new Vector3(at.X, Node.Position.Y, at.Z));
        }
        else
        {
            SetNewPosition(null, Node.Position);
        }
        UpdatePosition();
    }

    /// <summary>Follows the touch ray on the dot's plane; off the floor, or with the ray missing the plane, it stays put.</summary>
    private void MoveUnder(Ray touchRay)
    {
        if (!TryHitPlane(touchRay, out float t)) return;
        var target = touchRay.GetPoint(t) + _offset;
        // Exactly the plane's height, so rounding never lifts or sinks the dot over a long drag.
        target.Y = -_raycastPlane.D;
        if (keepOnFloor && (!IsOnFloor(target) || IsInWall(target))) return;
        Node.Position = target;
    }

    // A dot inside a wall could be neither seen nor picked up again.
    private bool IsInWall(Vector3 point)
    {
        int count = Loop.Physics.OverlapSphereNonAlloc(point + new Vector3(0f, wallClearance, 0f), wallClearance, results,
            GameLayers.WallLayer, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < count; i++) results[i] = null!;
        return count > 0;
    }

    private bool TryHitPlane(Ray ray, out float distance)
    {
        distance = 0f;
        float denom = Vector3.Dot(_raycastPlane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = -(Vector3.Dot(_raycastPlane.Normal, ray.Origin) + _raycastPlane.D) / denom;
        return distance > 0f;
    }

    /// <summary>True when a ground collider lies under (or just over) the point.</summary>
    public static bool IsOnFloor(Vector3 point) =>
        GameLoop.Current.Physics.Raycast(point + new Vector3(0f, FloorProbeHeight, 0f), new Vector3(0f, -1f, 0f), out _,
            FloorProbeHeight * 2f, GameLayers.GroundLayer, QueryTriggerInteraction.Ignore);

    private void FindClosestEnemy()
    {
        closestEnemy = null;
        var position = Node.Position;
        int count = Loop.Physics.OverlapSphereNonAlloc(position, clipRadius, results, GameLayers.EnemiesLayer);
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var collider = results[i];
            results[i] = null!;
            var enemy = collider?.Node.GetComponent<SimpleEnemy>();
            if (enemy is null || !enemy.IsActive()) continue;
            var p = enemy.GetPosition();
            float d = (p.X - position.X) * (p.X - position.X) + (p.Z - position.Z) * (p.Z - position.Z);
            if (d < best)
            {
                best = d;
                closestEnemy = enemy;
            }
        }
    }

    // ---------------------------------------------------------------- moving

    public void SetNewPosition(Vector3 newPosition) => Node.Position = newPosition;

    /// <summary>Sets where the next <see cref="UpdatePosition"/> glides to; the dot does not move yet.</summary>
    public void SetNewPosition(SimpleEnemy? enemy, Vector3 position) => _clipTarget = (enemy, position);

    /// <summary>Glides to the clip target on real time and shows whether it lands on an enemy.</summary>
    public virtual void UpdatePosition()
    {
        if (_clipTarget.enemy is null) ShowFree();
        else ShowOnEnemy();

        _currentMovement = 0f;
        startMovePosition = Node.Position;
        _moveTarget = _clipTarget.position;
        float distance = Vector3.Distance(startMovePosition, _moveTarget);
        // A target where the dot already is: reached on the first frame (a zero distance would make the rate infinite).
        _moveRate = distance > 1e-5f ? dotMovementSpeed / distance : float.PositiveInfinity;

        _moveDisposable?.Dispose();
        _moveDisposable = GameObservable.EveryUpdate().Subscribe(this, static (_, dot) => dot.MoveStep()).AddTo(this);
    }

    private void MoveStep()
    {
        float dt = Time.UnscaledDeltaTime;
        _currentMovement = float.IsPositiveInfinity(_moveRate) ? 1f : _currentMovement + dt * _moveRate;
        bool arrived = _currentMovement >= 1f;
        if (arrived)
        {
            _currentMovement = 1f;
            _moveDisposable?.Dispose();
            _moveDisposable = null;
        }
        Node.Position = Vector3.Lerp(startMovePosition, _moveTarget, dotMovementCurve.Evaluate(_currentMovement));
        // Reported after the step, so the chain tests where the dot is, the last step included.
        OnSimpleUpdateEvent.Invoke(this);
    }

    public void ClipToEnemiesInRange(bool isSwapAllowed) { }

    public virtual void OnLevelCompleted() => scaleTween.OrNull()?.PlayForward();

    private void ShowFree()
    {
        placedOnEnemyTween.OrNull()?.PlayBackward();
        dotParticleSystem.OrNull()?.Play();
    }

    private void ShowOnEnemy()
    {
        placedOnEnemyTween.OrNull()?.PlayForward();
        var particles = dotParticleSystem.OrNull();
        if (particles is null) return;
        particles.Stop();
        particles.Clear();
    }
}
