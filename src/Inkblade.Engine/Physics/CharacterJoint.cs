using System.Numerics;
using Inkblade.Engine.Core;
using Jitter2.Dynamics.Constraints;

namespace Inkblade.Engine.Physics;

/// <summary>
/// Ball socket with a cone swing limit and a twist limit between this node's rigidbody and
/// <see cref="ConnectedBody"/>. The rest frame is the pose of the two nodes when the body is first connected
/// (the authored pose), whatever pose they are in when the constraints are made or reattached. Setting
/// ConnectedBody to null detaches it; setting the same body back reattaches it on that frame.
/// Joined bodies do not collide with each other.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Rigidbody? _connected;
    private BallSocket? _ball;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private PhysicsBody? _builtA, _builtB;
    private int _frameA, _frameB;
    private bool _attached;

    // Rest frame, recorded against the connected node: where the anchor sits on it and how this node is turned.
    private Rigidbody? _restBody;
    private Vector3 _restAnchorOnConnected;
    private Quaternion _restRelative = Quaternion.Identity;

    /// <summary>Pivot in this node's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Twist axis in this node's local space; the swing cone opens around it.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the swing cone, degrees.</summary>
    public float SwingLimit { get; set; } = 40f;

    public float LowTwistLimit { get; set; } = -20f;
    public float HighTwistLimit { get; set; } = 20f;

    public Rigidbody? ConnectedBody
    {
        get => _connected.IsAlive() ? _connected : null;
        set
        {
            if (ReferenceEquals(_connected, value)) return;
            _connected = value;
            RecordRest();
            if (IsActiveAndEnabled) Sync(PhysicsWorld.Of(Loop), create: false);
        }
    }

    /// <summary>Whether the constraints are live and solving.</summary>
    public bool IsAttached => _attached;

    /// <summary>Current swing, degrees from the rest axis.</summary>
    public float SwingAngle => _cone is { IsValid: true } c ? MathF.Abs(c.Angle.Degree) : 0f;

    /// <summary>Current twist relative to the rest pose, degrees.</summary>
    public float TwistAngle => _twist is { IsValid: true } t ? t.Angle.Degree : 0f;

    protected override void OnEnable()
    {
        var world = PhysicsWorld.Of(Loop);
        world.AddJoint(this);
        RecordRest();
        Sync(world, create: false);
    }

    protected override void OnDisable()
    {
        var world = _builtA?.Owner ?? Loop.Services.Find<PhysicsWorld>();
        if (world is null || world.IsDisposed) return;
        SetEnabled(world, false);
        world.RemoveJoint(this);
    }

    protected override void OnDestroy()
    {
        var world = _builtA?.Owner;
        if (world is not null && !world.IsDisposed) RemoveConstraints(world);
    }

    /// <summary>
    /// Applies attach / detach. New constraints are only made by the world just before a step or query. They are
    /// made while the joint is detached too, against the body it rests on, so attaching it (a ragdoll coming alive)
    /// only switches them on. Anchors live in the bodies' frames, about their centres of mass: when one moves
    /// (colliders switched) the anchors are set again on the same constraints.
    /// </summary>
    internal void Sync(PhysicsWorld world, bool create)
    {
        var own = GetComponent<Rigidbody>()?.Body;
        var connected = ConnectedBody?.Body;
        var other = connected ?? (_restBody.IsAlive() ? _restBody.Body : null);
        bool valid = _ball is { IsValid: true } && _cone is { IsValid: true } && _twist is { IsValid: true };
        if (_ball is not null && (!valid || !ReferenceEquals(own, _builtA) || !ReferenceEquals(other, _builtB))) RemoveConstraints(world);

        if (own is null || other is null || !IsActiveAndEnabled)
        {
            SetEnabled(world, false);
            return;
        }
        if (_ball is null)
        {
            if (!create) return;
            Create(world, own, other);
        }
        else if (own.FrameVersion != _frameA || other.FrameVersion != _frameB)
        {
            PlaceAnchors(own, other);
        }
        SetEnabled(world, connected is not null);
    }

    private void RecordRest()
    {
        var connected = ConnectedBody;
        if (connected is null || ReferenceEquals(connected, _restBody) || Node is null) return;
        _restBody = connected;
        var other = connected.Node;
        _restAnchorOnConnected = other.InverseTransformPoint(Node.TransformPoint(Anchor));
        _restRelative = Quaternion.Normalize(Quaternion.Conjugate(other.Rotation) * Node.Rotation);
    }

    private void Create(PhysicsWorld world, PhysicsBody own, PhysicsBody other)
    {
        RecordRest();
        var j = world.Jitter;
        _ball = j.CreateConstraint<BallSocket>(own.Jitter, other.Jitter);
        _cone = j.CreateConstraint<ConeLimit>(own.Jitter, other.Jitter);
        _twist = j.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(own.Jitter, other.Jitter);
        PlaceAnchors(own, other);
        _builtA = own;
        _builtB = other;
        _attached = true;
        world.SetJoined(own, other, true);
    }

    /// <summary>
    /// Sets the constraints up with this body posed at rest against the other one, so a joint made or re-anchored
    /// after the figure has moved (a ragdoll frozen while animated) still keeps its authored frame.
    /// </summary>
    private void PlaceAnchors(PhysicsBody own, PhysicsBody other)
    {
        var body = own.Jitter;
        var otherNode = other.Node;
        var restRot = Quaternion.Normalize(otherNode.Rotation * _restRelative);
        var worldAnchor = otherNode.TransformPoint(_restAnchorOnConnected);
        var restOrigin = worldAnchor - Vector3.Transform(Anchor * Node.LossyScale, restRot);
        var savedPosition = body.Position;
        var savedOrientation = body.Orientation;
        body.Position = (restOrigin + Vector3.Transform(own.ComLocal, restRot)).ToJ();
        body.Orientation = restRot.ToJ();

        var anchor = worldAnchor.ToJ();
        var axisV = Vector3.Transform(Axis, restRot);
        var axis = (axisV.LengthSquared() > 1e-12f ? Vector3.Normalize(axisV) : Vector3.UnitY).ToJ();
        _ball!.Initialize(anchor);
        _cone!.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.1f, 180f)));
        float low = MathF.Min(LowTwistLimit, HighTwistLimit), high = MathF.Max(LowTwistLimit, HighTwistLimit);
        _twist!.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(low, -180f, 180f), Math.Clamp(high, -180f, 180f)));
        _ball.ResetWarmStart();
        _cone.ResetWarmStart();
        _twist.ResetWarmStart();
        body.Position = savedPosition;
        body.Orientation = savedOrientation;
        _frameA = own.FrameVersion;
        _frameB = other.FrameVersion;
    }

    // Kept for life and toggled: recreating them would re-base the joint on the pose of that moment.
    private void SetEnabled(PhysicsWorld world, bool enabled)
    {
        if (_ball is null || _attached == enabled) return;
        if (!_ball.IsValid)
        {
            // A body of the joint left the world first (a level torn down) and took the constraints with it.
            _builtA?.Joined.Remove(_builtB!);
            _builtB?.Joined.Remove(_builtA!);
            _ball = null;
            _cone = null;
            _twist = null;
            _builtA = _builtB = null;
            _attached = false;
            return;
        }
        _attached = enabled;
        _ball.IsEnabled = enabled;
        _cone!.IsEnabled = enabled;
        _twist!.IsEnabled = enabled;
        if (enabled)
        {
            _ball.ResetWarmStart();
            _cone.ResetWarmStart();
            _twist.ResetWarmStart();
            _builtA!.Jitter.SetActivationState(true);
        }
        world.SetJoined(_builtA!, _builtB!, enabled);
    }

    private void RemoveConstraints(PhysicsWorld world)
    {
        if (_ball is null) return;
        if (_ball.IsValid) world.Jitter.Remove(_ball);
        if (_cone is { IsValid: true }) world.Jitter.Remove(_cone);
        if (_twist is { IsValid: true }) world.Jitter.Remove(_twist);
        if (_builtA is not null && _builtB is not null && _attached) world.SetJoined(_builtA, _builtB, false);
        _ball = null;
        _cone = null;
        _twist = null;
        _builtA = _builtB = null;
        _attached = false;
    }
}
