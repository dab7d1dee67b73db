using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;
using Inkblade.Game.Objects;
using Inkblade.Game.Units;
using R3;

namespace Inkblade.Game.Control;

// What the hero does to what it touches, and how it dies.
public partial class MainCharacter
{
    private const float MinBlowAngle = 10f;
    private const float MaxBlowAngle = 80f;
    private const float CharacterSlowDownTransition = 0.3f;

    private readonly List<Collider> _colliderBuffer = new();
    private readonly RaycastHit[] _sweepHits = new RaycastHit[8];

    // When each hit stop still running ends, on unscaled time, oldest first; a kill makes no timer of its own.
    private readonly double[] _hitStopEnds = new double[8];
    private int _hitStopCount;

    /// <summary>
    /// <paramref name="forward"/> turned about <paramref name="up"/> towards the target's side by an angle that
    /// grows from 10 to 80 degrees as <paramref name="distance"/> reaches the kill radius.
    /// </summary>
    public Vector3 BlowDirection(Vector3 forward, Vector3 offset, Vector3 up, float distance)
    {
        int side = AngleDir(forward, offset, up);
        float radius = _cachedSettings.EnemyKillRadius;
        float t = radius > 0f ? Math.Clamp(distance / radius, 0f, 1f) : 1f;
        float angle = MinBlowAngle + (MaxBlowAngle - MinBlowAngle) * t;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(up), side * angle * Rotations.Deg2Rad);
        var direction = Vector3.Transform(forward, turn);
        return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : direction;
    }

    public virtual void OnKillRadiusTriggered(Collider other)
    {
        if (!other.IsAlive()) return;
        int layer = other.Layer;
        if (GameLayers.CheckLayer(layer, GameLayers.EnemiesLayer) && other.Node.GetComponentInParent<SimpleEnemy>() is { } enemy)
        {
            if (enemy.IsActive() && CurrentState.Value == CharacterState.CharacterStateRunning) KillUnit(enemy);
            return;
        }
        var body = other.AttachedRigidbody;
        if (GameLayers.CheckLayer(layer, GameLayers.ObstacleLayer) && body.IsAlive() && !_hittenBodies.Contains(body))
        {
            PushObstacle(other, body);
            return;
        }
        // The death layer (a pit) is the body's business, not the reach of the sword: see the death volume.
    }

    private void PushObstacle(Collider obstacle, Rigidbody body)
    {
        var forward = Node.Forward;
        forward.Y = 0f;
        var offset = obstacle.Node.Position - Node.Position;
        offset.Y = 0f;
        float distance = forward.LengthSquared() > 1e-12f
            ? (offset - Vector3.Dot(offset, forward) / forward.LengthSquared() * forward).Length()
            : offset.Length();
        var throwDirection = BlowDirection(forward, offset, Vector3.UnitY, distance);
        throwDirection.Y = _cachedSettings.ObjectPushCoefficientY;

        var activatable = body.Node.GetComponent<IActivatable>();
        if (activatable is not null)
        {
            activatable.Activate();
            // Pushed after the activation has had its frame (a unit hands its body to physics first).
            GameObservable.NextFrame()
                .Subscribe((self: this, body, throwDirection), static (_, s) => s.self.Push(s.body, s.throwDirection))
                .AddTo(this);
        }
        else
        {
            Push(body, throwDirection);
        }
        _hittenBodies.Add(body);
    }

    private void Push(Rigidbody body, Vector3 throwDirection)
    {
        if (!body.IsAlive()) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.AddForce(throwDirection * _cachedSettings.ObjectPushForce, ForceMode.Force);
    }

    public virtual void KillUnit(SimpleUnit unit)
    {
        if (!unit.IsAlive() || !unit.IsActive()) return;
        var settings = _cachedSettings;
        if (settings.ShakeInDuration + settings.ShakeOutDuration > 0f)
            Shake(settings.ShakeMagnitude, settings.ShakeRoughness, settings.ShakeInDuration, settings.ShakeOutDuration);

        var offset = unit.GetPosition() - Node.Position;
        offset.Y = 0f;
        var direction = BlowDirection(Node.Forward, offset, Node.Up, offset.Length());
        unit.Kill(direction, true);
        SoundManager.InstanceIfExist?.OnHeroKill(this, unit.GetPosition());

        // The blow that starts the finisher (it switches us to scaled time) leaves the finisher's slow motion alone,
        // and so does a hit stop that ends while the finisher plays.
        if (settings.HitStopFrameDuration > 0f && !_isCharacterScaled)
        {
            RequestTimeScale(settings.HitStopFrameTimeScale);
            if (_hitStopCount == _hitStopEnds.Length) EndOldestHitStop();
            _hitStopEnds[_hitStopCount++] = Time.UnscaledTimeAsDouble + settings.HitStopFrameDuration;
        }
    }

    /// <summary>Ends the hit stops whose time is up, each as its own timer would have.</summary>
    private void StepHitStops()
    {
        double now = Time.UnscaledTimeAsDouble;
        while (_hitStopCount > 0 && _hitStopEnds[0] <= now) EndOldestHitStop();
    }

    private void EndOldestHitStop()
    {
        _hitStopCount--;
        Array.Copy(_hitStopEnds, 1, _hitStopEnds, 0, _hitStopCount);
        EndHitStop();
    }

    private void EndHitStop()
    {
        if (!_isCharacterScaled) RequestTimeScale(DebugOptions.Current.SlowRunningTimeScale);
    }

    public virtual void OnDeathColliderTriggered(Collider other)
    {
        if (!other.IsAlive()) return;
        if (GameLayers.CheckLayer(other.Layer, GameLayers.DeathLayer))
        {
            FallIntoPit(other);
            return;
        }
        if (CurrentState.Value != CharacterState.CharacterStateIdle
            && other.Node.GetComponentInParent<IDeadly>() is { } deadly && deadly.IsActive())
        {
            deadly.Animate();
            Death(Vector3.UnitY);
            return;
        }
        if (other.Node.GetComponentInParent<Hostage>() is { } hostage && hostage.IsActive()
            && CurrentState.Value != CharacterState.CharacterStateFortniteDance)
        {
            if (Failure.Value == FailureCause.None) Failure.Value = FailureCause.HostageHit;
            KillUnit(hostage);
            StopMovement();
            PlayCharacterFeedbacks();
            RestartAfterWaiting();
        }
    }

    /// <summary>
    /// The dash can carry the hero further between two physics steps than its death volume is wide, so a thin beam
    /// would slip between them: the way covered since the last position is swept for deadly things as well.
    /// </summary>
    private void SweepForDeadly(Vector3 moved)
    {
        if (deathCollider is not CapsuleCollider capsule || !capsule.IsAlive() || !capsule.Enabled) return;
        float distance = moved.Length();
        if (distance < 1e-4f) return;
        var center = capsule.Node.TransformPoint(capsule.Center) - moved;
        float half = MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius);
        var axis = new Vector3(0f, half, 0f);
        int hits = Loop.Physics.CapsuleCastNonAlloc(center - axis, center + axis, capsule.Radius, moved / distance, _sweepHits,
            distance, GameLayers.DeadlyLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < hits; i++)
        {
            var hit = _sweepHits[i].Collider;
            _sweepHits[i] = default;
            if (_isAlive && hit.IsAlive()) OnDeathColliderTriggered(hit);
        }
    }

    public virtual void Death(Vector3 throwVector)
    {
        // The dance is the level won: the win is counted, so a death now would restart into the next level.
        if (!_isAlive || CurrentState.Value == CharacterState.CharacterStateFortniteDance) return;
        if (Failure.Value == FailureCause.None) Failure.Value = FailureCause.Shot;
        if (navMeshAgent.IsAlive()) navMeshAgent.Enabled = false;
        _isAlive = false;
        ShowWhenHidden(false);
        PlayCharacterFeedbacks();

        GameObservable.NextFrame()
            .Subscribe((self: this, throwVector), static (_, s) => s.self.ThrowBody(s.throwVector))
            .AddTo(this);

        foreach (var effect in deathEffect)
            if (effect.IsAlive()) effect.Play();

        foreach (var body in allBodies)
        {
            if (!body.IsAlive()) continue;
            body.IsKinematic = false;
            // Zeroed after the release, which would otherwise keep the velocity the body was driven at.
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        // The ragdoll's own shapes collide with the world from now on; the figure keeps them switched off while alive.
        Node.GetComponentsInChildren(_colliderBuffer);
        foreach (var c in _colliderBuffer)
        {
            if (ReferenceEquals(c, characterKillingCollider) || ReferenceEquals(c, deathCollider)) continue;
            c.IsTrigger = false;
            c.Enabled = true;
        }
        _colliderBuffer.Clear();
        RagdollThud.AddTo(allBodies);

        RestartAfterWaiting();
        CancelDash();
    }

    /// <summary>
    /// The hero's body went over a pit's edge: the run ends and the hero drops out of sight into the hole, so the
    /// player sees what happened before the level starts again.
    /// </summary>
    public virtual void FallIntoPit(Collider pit)
    {
        if (!_isAlive || CurrentState.Value == CharacterState.CharacterStateFortniteDance) return;
        _isAlive = false;
        ShowWhenHidden(false);
        Failure.Value = FailureCause.Fell;
        if (navMeshAgent.IsAlive()) navMeshAgent.Enabled = false;
        CancelDash();
        var centre = pit.Node.Position;
        _fallTowards = new Vector3(centre.X, Node.Position.Y, centre.Z);
        _fallSpeed = 0f;
        _fallDisposable?.Dispose();
        _fallDisposable = GameObservable.EveryUpdate()
            .Subscribe(this, static (_, self) => self.FallStep())
            .AddTo(this);
        PlayCharacterFeedbacks();
        RestartAfterWaiting();
    }

    private const float FallGravity = 30f;
    private const float FallDepth = 4f;
    private Vector3 _fallTowards;
    private float _fallSpeed;
    private IDisposable? _fallDisposable;

    private void FallStep()
    {
        // Real time: the world may be slowed by the feedback, the fall should still read at once.
        float dt = Time.UnscaledDeltaTime;
        _fallSpeed += FallGravity * dt;
        var p = Node.Position;
        var towards = Vector3.Lerp(p, _fallTowards, MathF.Min(1f, 6f * dt));
        p = new Vector3(towards.X, p.Y - _fallSpeed * dt, towards.Z);
        Node.Position = p;
        if (p.Y < _fallTowards.Y - FallDepth)
        {
            _fallDisposable?.Dispose();
            _fallDisposable = null;
        }
    }

    private void ThrowBody(Vector3 throwVector)
    {
        if (animator.IsAlive()) EngineObject.Destroy(animator);
        if (allBodies.Count < 2)
        {
            Log.Warning($"-----[WARNING] {Node.Name}: the ragdoll needs two bodies to be thrown, it has {allBodies.Count}");
            return;
        }
        var body = allBodies[1];
        if (!body.IsAlive() || throwVector.LengthSquared() < 1e-12f) return;
        body.AddForce(Vector3.Normalize(throwVector) * _cachedSettings.CharacterDeathThrowForce, ForceMode.Force);
    }

    public virtual void PlayCharacterFeedbacks()
    {
        var settings = _cachedSettings;
        Shake(settings.CharacterShakeMagnitude, settings.CharacterShakeRoughness,
            settings.CharacterShakeInDuration, settings.CharacterShakeOutDuration);
        if (settings.CharacterHitStopFrameDuration > 0f)
        {
            RequestTimeScale(DebugOptions.Current.CharacterDeathSlowTime, CharacterSlowDownTransition);
        }
        else
        {
            GameObservable.NextFrame()
                .Subscribe(this, static (_, _) => RequestTimeScale(DebugOptions.Current.NormalTimeScale))
                .AddTo(this);
        }
    }

    private void Shake(float magnitude, float roughness, float fadeIn, float fadeOut) =>
        _cachedCamera.OrNull()?.Shaker.OrNull()?.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);

    private void RestartAfterWaiting()
    {
        SoundManager.InstanceIfExist?.OnLevelLost();
        GameObservable.Timer(_cachedSettings.CharacterDeathWaitingTime, ClockKind.Unscaled)
            .Subscribe(this, static (_, _) => RestartLevel())
            .AddTo(this);
    }

    // Without a game manager there is no level cycle to restart.
    private static void RestartLevel() => GameManager.InstanceIfExist?.RestartCurrentLevel();
}
