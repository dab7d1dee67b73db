using System.Numerics;
using Inkblade.Engine.Core;
using Jitter2.Dynamics;

namespace Inkblade.Engine.Physics;

/// <summary>
/// Makes its node (and the colliders on it and below it, up to the next rigidbody) a simulated body.
/// Dynamic bodies write their world pose to the node after each step; kinematic bodies follow the node.
/// Move a dynamic body with <see cref="MovePosition"/> or <see cref="Position"/>: writes to its node are
/// overwritten by the simulation.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag = 0.1f;
    private float _angularDrag = 0.25f;
    private float _sleepThreshold = 0.005f;

    internal PhysicsBody? Body;
    internal bool HasMoveTarget, HasRotateTarget;
    internal Vector3 MoveTarget;
    internal Quaternion RotateTarget = Quaternion.Identity;
    internal Vector3 KinematicVelocity, KinematicAngularVelocity;
    // Pushes wait for the next step, so they land after that step's sync whatever order components run in.
    internal Vector3 PendingImpulse, PendingAngularImpulse;
    internal bool HasPendingImpulse;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be > 0");
            _mass = value;
            if (Body is not null) Body.ShapesDirty = true;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            var j = Body.Jitter;
            var v = j.Velocity;
            var w = j.AngularVelocity;
            if (value)
            {
                j.MotionType = MotionType.Kinematic;
                KinematicVelocity = Vector3.Zero;
                KinematicAngularVelocity = Vector3.Zero;
            }
            else
            {
                j.MotionType = MotionType.Dynamic;
                // A released body carries on with the motion it was being driven at.
                j.Velocity = v;
                j.AngularVelocity = w;
                j.SetActivationState(true);
            }
            Body.Owner.BodyKindChanged(Body);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second; the step factor is 1 − e^(−drag·step), so slow motion damps alike.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Mass-normalised kinetic energy below which the body may fall asleep; 0 keeps it awake.</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = MathF.Max(0f, value);
            if (Body is not null) ApplySleepThreshold(Body.Jitter);
        }
    }

    /// <summary>With Interpolate, a dynamic body's node is smoothed between steps each frame (a step behind).</summary>
    public RigidbodyInterpolation Interpolation { get; set; } = RigidbodyInterpolation.None;

    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : _isKinematic ? KinematicVelocity : Body.Jitter.Velocity.ToV();
        set
        {
            if (Body is null || _isKinematic || !JitterMath.IsFinite(value)) return;
            Body.Jitter.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.Jitter.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : _isKinematic ? KinematicAngularVelocity : Body.Jitter.AngularVelocity.ToV();
        set
        {
            if (Body is null || _isKinematic || !JitterMath.IsFinite(value)) return;
            Body.Jitter.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.Jitter.SetActivationState(true);
        }
    }

    /// <summary>World position of the node as the simulation has it (not the interpolated one); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Body is { Interpolating: true } b && !Body.Teleport ? b.CurPosition : Node.Position;
        set
        {
            Node.Position = value;
            if (Body is not null) { Body.Teleport = true; Body.Interpolating = false; }
        }
    }

    public Quaternion Rotation
    {
        get => Body is { Interpolating: true } b && !Body.Teleport ? b.CurRotation : Node.Rotation;
        set
        {
            Node.Rotation = value;
            if (Body is not null) { Body.Teleport = true; Body.Interpolating = false; }
        }
    }

    /// <summary>World centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Node.Position : Body.Jitter.Position.ToV();

    public bool IsSleeping => Body is not null && !_isKinematic && !Body.Jitter.IsActive;

    public void WakeUp() => Body?.Jitter.SetActivationState(true);

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    /// <summary>Changes the velocity at the next step by a force, impulse or velocity change; kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force)) return;
        PendingImpulse += ToImpulse(force, mode);
        HasPendingImpulse = true;
    }

    /// <summary>As <see cref="AddForce"/>, at a world point, so it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force) || !JitterMath.IsFinite(position)) return;
        var impulse = ToImpulse(force, mode);
        PendingImpulse += impulse;
        PendingAngularImpulse += Vector3.Cross(position - WorldCenterOfMass, impulse);
        HasPendingImpulse = true;
    }

    /// <summary>Moves the body to a world position over the next step: kinematic bodies sweep there, dynamic ones are placed.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!JitterMath.IsFinite(position)) return;
        MoveTarget = position;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        RotateTarget = Quaternion.Normalize(rotation);
        HasRotateTarget = true;
    }

    protected override void OnEnable() => PhysicsWorld.Of(Loop).AddRigidbody(this);

    protected override void OnDisable() => Body?.Owner.RemoveRigidbody(this);

    internal void ApplySleepThreshold(RigidBody j)
    {
        float speed = MathF.Sqrt(2f * _sleepThreshold);
        j.DeactivationThreshold = (speed, speed);
    }

    private bool CanPush(Vector3 v) => Body is not null && !_isKinematic && JitterMath.IsFinite(v);

    private Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * Time.FixedDeltaTime,
        ForceMode.Impulse => v,
        _ => v * _mass,
    };
}
