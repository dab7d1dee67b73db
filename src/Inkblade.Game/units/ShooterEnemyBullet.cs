using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;
using Inkblade.Game.Objects;
using MLPoolManager;
using R3;

namespace Inkblade.Game.Units;

/// <summary>
/// A projectile that kills the hero on contact and explodes on anything solid it meets. Left alone it hangs where
/// it was placed; <see cref="Shot"/> sends it flying at the same real speed whatever the world's time scale.
/// </summary>
public class ShooterEnemyBullet : Component, IDeadly, IPoolable, IPooledTemplateUser, ITriggerHandler
{
    private const float ExplosionLift = 0.1f;

    public float flySpeed = 1f;

    protected bool _isFlying;
    protected Vector3 _flyDirection;
    private bool _exploded;

    /// <summary>Raised as the bullet explodes, with the point where it did.</summary>
    public event Action<ShooterEnemyBullet, Vector3>? Exploded;

    public Node DeadlyNode => Node;
    public bool IsFlying => _isFlying;
    public bool IsExploded => _exploded;
    public Vector3 FlyDirection => _flyDirection;

    /// <summary>World units per real second while flying.</summary>
    public Vector3 Velocity => _isFlying ? _flyDirection * (flySpeed / SlowRunningTimeScale) : Vector3.Zero;

    private static float SlowRunningTimeScale
    {
        get
        {
            float slow = DebugOptions.Current.SlowRunningTimeScale;
            return slow > 0f ? slow : 1f;
        }
    }

    private static Engine.Content.Template? ExplosionTemplate =>
        ResourceManager.Instance.Storage.GetTemplateByType(CommonTemplateType.BasicExplosion);

    public void Shot(Vector3 direction)
    {
        _flyDirection = direction;
        _isFlying = true;
        SoundManager.InstanceIfExist?.PlayAt(GameSound.Bullet, Node.Position);
        if (direction.LengthSquared() > 1e-10f) Node.Rotation = Rotations.LookRotation(direction, Vector3.UnitY);
    }

    public bool IsActive() => true;

    public void Animate() => Explode();

    protected override void Start()
    {
        GameObservable.EveryFixedUpdate().Subscribe(this, static (_, bullet) => bullet.FlyStep()).AddTo(this);
    }

    private void FlyStep()
    {
        if (!_isFlying || _exploded) return;
        // A step's length in real time: the step shrinks with the time scale, so the flight keeps its real speed
        // however many steps a frame holds.
        var time = Time;
        float realStep = time.TimeScale > 0f ? time.FixedDeltaTime / time.TimeScale : 0f;
        Node.Position += _flyDirection * (realStep * flySpeed / SlowRunningTimeScale);
    }

    public void OnTriggerEnter(Collider other)
    {
        // Trigger volumes (the hero's, a living enemy's) are not something to hit; the hero settles its own contact.
        if (!other.IsAlive() || other.IsTrigger) return;
        Explode();
    }

    /// <summary>Leaves an explosion where the bullet is and removes the bullet (back to its pool when it came from one).</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        _isFlying = false;
        var at = Node.Position;
        var effect = ObjectCreator.CreateObject(ExplosionTemplate, null, true, false);
        if (effect is not null)
        {
            effect.Position = at + new Vector3(0f, ExplosionLift, 0f);
            if (effect.GetComponent<PoolableEffect>() is { } poolable) poolable.Play();
            else
                foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>()) particles.Play();
        }
        SoundManager.InstanceIfExist?.PlayAt(GameSound.Explosion, at, 0.6f, 1.3f);
        Exploded?.Invoke(this, at);
        Node.ReturnToPoolOrDestroy();
    }

    public void AddPoolDemand(PoolDemand demand) => demand.Add(ExplosionTemplate);

    // A bullet taken from its pool again starts as a fresh one, hanging until it is shot.
    public void OnAfterPop()
    {
        _exploded = false;
        _isFlying = false;
        _flyDirection = Vector3.Zero;
    }

    public void OnBeforePush() => _isFlying = false;
}
