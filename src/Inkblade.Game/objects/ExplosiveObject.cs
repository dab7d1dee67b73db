/*
 * Runs a blast in two steps after a fuse. Activate lights the fuse, which calls Explode; that
 * collects the colliders in reach, releases frozen objects, and starts the sound, effect and
 * camera shake. Blast follows on the next frame, throws or kills what was collected, and destroys
 * this node. The two steps share the collider buffer, its count and the blast centre, so Blast
 * relies on Explode having filled them. Explode may also be called directly, without the fuse.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using Inkblade.Game.Units;
using MLPoolManager;
using R3;

namespace Inkblade.Game.Objects;

/// <summary>Explodes a while after it is set off: throws the bodies around it and kills the units in reach.</summary>
public class ExplosiveObject : BaseActivatableObject, IPooledTemplateUser
{
    /// <summary>
    /// Size of the overlap buffer, and so the most colliders one blast can handle.
    /// </summary>
    public const int MaxOverlappedColliders = 200;
    private const float EffectLift = 0.1f;
    private const float MinThrowUp = 0.15f, MaxThrowUp = 0.85f;

    public float explosionDelay = 1f;
    public Node? explosionCenter;
    public Template? explosionTemplate;
    public ExplosionSettings explosionSettings = new();

    /// <summary>The camera shake of the blast: magnitude, roughness, fade-in and fade-out (seconds).</summary>
    public Vector4 blastShake = new(6f, 40f, 0f, 0.6f);

    private readonly Collider?[] _overlappedColliders = new Collider?[MaxOverlappedColliders];
    private Rigidbody? _cachedRigidbody;
    private bool _isExploded;
    private int _overlapCount;
    private Vector3 _blastCenter;
    // The fuse and the blast's next-frame push, made with the object: setting one off in play allocates nothing.
    private OneShotTimer _fuse = null!;
    private FrameStep _blastNextFrame = null!;

    public bool IsExploded => _isExploded;

    protected override void Awake()
    {
        _fuse = new OneShotTimer(Loop, Explode).AddTo(this);
        _blastNextFrame = new FrameStep(Loop.UpdateFrames, Blast).AddTo(this);
        _cachedRigidbody = GetComponent<Rigidbody>();
        // Kinematic, so forces and collisions do not push the object while it waits to go off.
        if (_cachedRigidbody is not null) _cachedRigidbody.IsKinematic = true;
        if (explosionCenter is null) explosionCenter = Node;
        // The base replaces the IsActivated observable here, so one fetched before Awake gets no
        // further updates.
        base.Awake();
    }

    public override void Activate()
    {
        // The first call lights the fuse; later ones find it burning (the blast happens once either way).
        if (!_fuse.IsRunning && !_isExploded) _fuse.Start(explosionDelay, ClockKind.Scaled);
        // Runs on repeat calls too, so IsActivated is set even when no fuse is started.
        base.Activate();
    }

    public void Explode()
    {
        // A direct call can come while the fuse is still burning; the fuse's own call then ends
        // here.
        if (_isExploded) return;
        _isExploded = true;

        var settings = explosionSettings;
        _blastCenter = explosionCenter.IsAlive() ? explosionCenter.Position : Node.Position;
        SoundManager.InstanceIfExist?.PlayAt(GameSound.Explosion, _blastCenter);
        int mask = GameLayers.ObstacleLayer | GameLayers.EnemiesLayer;
        _overlapCount = Loop.Physics.OverlapSphereNonAlloc(_blastCenter, settings.maxDistanceForDamage, _overlappedColliders!, mask);

        // Frozen objects in reach drop first, so the same blast throws them.
        for (int i = 0; i < _overlapCount; i++)
        {
            var body = _overlappedColliders[i]?.AttachedRigidbody;
            if (body.IsAlive()) body.Node.GetComponent<FreezePositionObject>()?.Activate();
        }

        if (explosionTemplate is not null)
        {
            var effect = ObjectCreator.CreateObject(explosionTemplate, null, true, false);
            if (effect is not null)
            {
                effect.Position = Node.Position + new Vector3(0, EffectLift, 0);
                if (effect.GetComponent<PoolableEffect>() is { } poolable) poolable.Play();
                else
                    foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>()) particles.Play();
            }
        }

        // The blast is felt as well as seen.
        var shaker = Levels.LevelManager.Instance.CurrentLevel.OrNull()?.CameraBehaviour.OrNull()?.Shaker.OrNull();
        // A shake whose fade-in and fade-out add up to zero is skipped.
        if (shaker is not null && blastShake.Z + blastShake.W > 0f) shaker.ShakeOnce(blastShake.X, blastShake.Y, blastShake.Z, blastShake.W);

        _blastNextFrame.StartNextFrame();
    }

    public void AddPoolDemand(PoolDemand demand) => demand.Add(explosionTemplate);

    private void Blast()
    {
        var settings = explosionSettings;
        var center = _blastCenter;
        float radius = settings.maxDistanceForDamage;
        for (int i = 0; i < _overlapCount; i++)
        {
            var collider = _overlappedColliders[i];
            // Emptied as it goes, so the buffer keeps no hold on the collider. A frame has passed
            // since the overlap, so the collider may be destroyed by now.
            _overlappedColliders[i] = null;
            if (!collider.IsAlive()) continue;

            var v = collider.ClosestPoint(center) - center;
            // The closest point coincides with the centre when the centre lies inside the
            // collider; the distance is then measured to the collider's node instead.
            if (v.LengthSquared() < 1e-10f) v = collider.Node.Position - center;
            // The curve is read at distance over radius, and its value blends between the two
            // forces. With the default settings a body at the centre gets 5 + 1 * (10 - 5) = 10,
            // and one at 5 units gets 5 + 0 * 5 = 5. A zero radius reads the curve at 0.
            float factor = settings.damageSettingsCurve.Evaluate(radius > 0f ? v.Length() / radius : 0f);
            float force = settings.minDamageForce + factor * (settings.maxDamageForce - settings.minDamageForce);

            var body = collider.AttachedRigidbody;
            if (body.IsAlive())
            {
                // The object's own collider can be among the hits, and it must not throw itself.
                if (body == _cachedRigidbody) continue;
                body.AngularVelocity = Vector3.Zero;
                body.Velocity = Vector3.Zero;
                var bodyPosition = body.Node.Position;
                var direction = Direction(bodyPosition - center, Vector3.UnitY);
                // Clamped after normalizing, so everything is thrown at least a little upwards,
                // even a body below the centre. The result is not normalized again: straight up
                // (0, 1, 0) becomes (0, 0.85, 0), which gives 85% of the force.
                direction.Y = Math.Clamp(direction.Y, MinThrowUp, MaxThrowUp);
                body.AddForceAtPosition(direction * force, bodyPosition, ForceMode.Impulse);
            }
            else if (GameLayers.CheckLayer(collider.Node.Layer, GameLayers.EnemiesLayer)
                     && collider.Node.GetComponent<SimpleUnit>() is { } unit)
            {
                // Only units whose collider has no live rigidbody get here; the others are pushed
                // above. A unit exactly at the centre has no direction, so it is killed with zero
                // force.
                unit.Kill(Direction(collider.Node.Position - center, Vector3.Zero) * force, true);
            }
        }
        _overlapCount = 0;
        Destroy(Node);
    }

    private static Vector3 Direction(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : fallback;
}
