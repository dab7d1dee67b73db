using System.Numerics;
using Inkblade.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Inkblade.Engine.Physics;

/// <summary>
/// The physics of one game loop (<c>loop.Physics</c>): a Jitter2 world stepped at the engine's fixed step, kept
/// in line with the scene's rigidbodies and colliders, plus our own trigger overlaps, the collision callbacks
/// and the scene queries. Every query filters by a layer mask and a trigger rule; the non-allocating ones fill
/// a caller-owned buffer and return how many entries they wrote.
/// </summary>
public sealed class PhysicsWorld : ILoopSystem, IBroadPhaseFilter, IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _rehome = new();
    private readonly List<Collider> _childColliders = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private int _preparedColliders;
    private readonly TriggerTracker _triggerTracker;
    private readonly CollisionTracker _collisionTracker;
    private readonly Action<Arbiter> _onBeginCollide;
    private bool _depthDirty, _roomDirty;
    private readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> _keepPair;

    private PhysicsWorld(GameLoop loop)
    {
        Loop = loop;
        _world = new World
        {
            SubstepCount = Substeps,
            SolveMode = SolveMode.Deterministic,
            Gravity = DefaultGravity.ToJ(),
        };
        _world.BroadPhaseFilter = this;
        Layers = new PhysicsLayers(loop);
        _keepPair = KeepPair;
        _world.DynamicTree.Filter = _keepPair;
        Layers.Changed += OnLayerTableChanged;
        Room = new JitterRoom(_world);
        Queries = new PhysicsQueries(this);
        _triggerTracker = new TriggerTracker(this);
        _collisionTracker = new CollisionTracker(this);
        _onBeginCollide = _collisionTracker.OnBeginCollide;
    }

    public bool IsDisposed => _world.IsDisposed;

    /// <summary>Frees the Jitter world; the loop's physics stops.</summary>
    public void Dispose()
    {
        if (_world.IsDisposed) return;
        Loop.RemoveSystem(this);
        _world.Dispose();
    }

    /// <summary>The loop's world, made (and plugged into its fixed steps) on first use.</summary>
    public static PhysicsWorld Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        var w = new PhysicsWorld(l);
        l.AddSystem(w);
        return w;
    });

    public GameLoop Loop { get; }

    /// <summary>Runs after component FixedUpdate and the fixed-step stream.</summary>
    public int Order => 100;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>The layer table: names, indices and which layers collide.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies in the world: one per rigidbody and one per static collider.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders registered with the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Joints registered with the world.</summary>
    public int JointCount => _joints.Count;

    internal World Jitter => _world;
    internal JitterRoom Room { get; }

    /// <summary>Pairs of overlapping proxies the broad phase holds for the narrow phase.</summary>
    internal int PotentialPairCount => _world.DynamicTree.HashSetInfo.Count;
    internal PhysicsQueries Queries { get; }
    internal IReadOnlyList<Collider> Colliders => _colliders;

    // ---------------------------------------------------------------- the step

    public void OnFixedStep(float dt)
    {
        if (dt <= 0 || IsDisposed) return;
        PrepareBodies(dt);
        _collisionTracker.BeginStep();
        _world.Step(dt, false);
        WriteBack();
        _triggerTracker.Update();
        _collisionTracker.Dispatch();
    }

    /// <summary>
    /// Solver substeps of every step: a ragdoll's chain of joints holds together only with them, and Jitter2
    /// substeps the whole world or nothing (stepping the rest once takes the lift out of bodies thrown off the
    /// floor), so all of it takes two.
    /// </summary>
    public const int Substeps = 2;

    /// <summary>Brings every body in line with the scene before a step or a query.</summary>
    internal void SyncShapes()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.ShapesDirty && b.HasChildColliders && ChildCollidersMoved(b)) b.ShapesDirty = true;
            if (b.IsStatic && !b.ShapesDirty && b.SeenNodeVersion != b.Node.TransformVersion)
            {
                if (b.Node.LossyScale != b.SeenScale) b.ShapesDirty = true;
                else PlaceStatic(b);
            }
            if (b.ShapesDirty) Rebuild(b);
        }
        for (int i = 0; i < _joints.Count; i++) _joints[i].Sync(this, create: true);
    }

    private void PrepareBodies(float dt)
    {
        SyncShapes();
        if (_depthDirty) SortByDepth();
        if (_roomDirty)
        {
            _roomDirty = false;
            Room.Fit(_bodies, _joints.Count, _colliders.Count + _preparedColliders);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigidbody;
            if (rb is null) continue;
            var j = b.Jitter;
            j.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            if (rb.IsKinematic) DriveKinematic(b, rb, dt);
            else PrepareDynamic(b, rb);
        }
    }

    private static void DriveKinematic(PhysicsBody b, Rigidbody rb, float dt)
    {
        var j = b.Jitter;
        if (rb.HasMoveTarget) b.Node.Position = rb.MoveTarget;
        if (rb.HasRotateTarget) b.Node.Rotation = rb.RotateTarget;
        rb.HasMoveTarget = rb.HasRotateTarget = false;
        b.NodeToBody(out var target, out var targetRot);
        if (b.Teleport)
        {
            b.Teleport = false;
            j.Position = target.ToJ();
            j.Orientation = targetRot.ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            return;
        }
        // Driven by velocity, not placed, so it pushes what it meets.
        var v = (target - j.Position.ToV()) / dt;
        var w = JitterMath.AngularVelocity(j.Orientation.ToQ(), targetRot, dt);
        rb.KinematicVelocity = v;
        rb.KinematicAngularVelocity = w;
        j.Velocity = v.ToJ();
        j.AngularVelocity = w.ToJ();
    }

    private static void PrepareDynamic(PhysicsBody b, Rigidbody rb)
    {
        if (rb.HasMoveTarget) { rb.Position = rb.MoveTarget; rb.HasMoveTarget = false; }
        if (rb.HasRotateTarget) { rb.Rotation = rb.RotateTarget; rb.HasRotateTarget = false; }
        var j = b.Jitter;
        if (b.Teleport)
        {
            b.Teleport = false;
            b.Interpolating = false;
            b.NodeToBody(out var p, out var q);
            j.Position = p.ToJ();
            j.Orientation = q.ToJ();
            j.SetActivationState(true);
        }
        if (!rb.HasPendingImpulse) return;
        rb.HasPendingImpulse = false;
        var dv = rb.PendingImpulse / rb.Mass;
        var dw = JVector.Transform(rb.PendingAngularImpulse.ToJ(), j.Data.InverseInertiaWorld).ToV();
        rb.PendingImpulse = rb.PendingAngularImpulse = Vector3.Zero;
        j.Velocity = (j.Velocity.ToV() + dv).ToJ();
        j.AngularVelocity = (j.AngularVelocity.ToV() + dw).ToJ();
        j.SetActivationState(true);
    }

    private void WriteBack()
    {
        // Parents first, so a child bone's world pose is not shifted by its parent's write.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigidbody;
            if (rb is null || rb.IsKinematic) continue;
            var j = b.Jitter;
            if (!j.IsActive) continue;
            var q = Quaternion.Normalize(j.Orientation.ToQ());
            var p = j.Position.ToV() - Vector3.Transform(b.ComLocal, q);
            if (!JitterMath.IsFinite(p) || float.IsNaN(q.W))
            {
                Log.Warning($"physics: body '{b.Node.Name}' went non-finite; reset to its node");
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                b.Teleport = true;
                continue;
            }
            if (rb.Interpolation == RigidbodyInterpolation.Interpolate && b.Interpolating)
            {
                b.PrevPosition = b.CurPosition;
                b.PrevRotation = b.CurRotation;
            }
            else
            {
                b.PrevPosition = p;
                b.PrevRotation = q;
            }
            b.CurPosition = p;
            b.CurRotation = q;
            b.Interpolating = rb.Interpolation == RigidbodyInterpolation.Interpolate;
            b.Node.SetPositionAndRotation(p, q);
        }
    }

    /// <summary>Interpolated bodies show their pose between the last two steps, by how far time has run into the next one.</summary>
    public void OnFrameEnd()
    {
        float alpha = Math.Clamp(Loop.FixedStepRemainder, 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigidbody;
            if (!b.Interpolating || rb is null || rb.IsKinematic || rb.Interpolation != RigidbodyInterpolation.Interpolate) continue;
            if (!b.Jitter.IsActive || rb.IsDestroyed) continue;
            b.Node.SetPositionAndRotation(Vector3.Lerp(b.PrevPosition, b.CurPosition, alpha), Quaternion.Lerp(b.PrevRotation, b.CurRotation, alpha));
        }
    }

    // ---------------------------------------------------------------- registration

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.World = this;
        if (c.Prepared)
        {
            c.Prepared = false;
            _preparedColliders--;
        }
        _colliders.Add(c);
        _roomDirty = true;
        Attach(c, FindOwner(c.Node));
    }

    /// <summary>
    /// A switched-off collider with its shape built ahead: room for it in the world's lists is made now too, so
    /// switching it on in the middle of play grows nothing.
    /// </summary>
    internal void NotePrepared(Collider c)
    {
        if (c.Prepared || c.Registered) return;
        c.Prepared = true;
        _preparedColliders++;
        _colliders.EnsureCapacity(_colliders.Count + _preparedColliders);
        _byShapeId.EnsureCapacity(_byShapeId.Count + _preparedColliders);
        _roomDirty = true;
    }

    internal void ForgetPrepared(Collider c)
    {
        if (!c.Prepared) return;
        c.Prepared = false;
        _preparedColliders--;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.World = null;
        if (IsDisposed)
        {
            c.Body = null;
            c.Shape = null;
            return;
        }
        _colliders.Remove(c);
        Detach(c);
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var j = _world.CreateRigidBody();
        j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = rb.UseGravity;
        rb.ApplySleepThreshold(j);
        var body = new PhysicsBody(this, j, rb.Node, rb) { Depth = DepthOf(rb.Node) };
        j.BeginCollide += _onBeginCollide;
        rb.Body = body;
        _bodies.Add(body);
        _depthDirty = _roomDirty = true;

        // Colliders at and below this node that now belong to it.
        rb.Node.GetComponentsInChildren(_rehome);
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            if (!c.Registered || ReferenceEquals(c.Body, body) || !ReferenceEquals(FindOwner(c.Node), body)) continue;
            Detach(c);
            Attach(c, body);
        }
        _rehome.Clear();
        body.ShapesDirty = true;
        Rebuild(body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.Body = null;
        if (IsDisposed) return;
        _rehome.Clear();
        _rehome.AddRange(body.Colliders);
        RemoveBody(body);
        // Its colliders fall back to the next rigidbody up, or become static.
        for (int i = 0; i < _rehome.Count; i++)
        {
            var c = _rehome[i];
            c.Body = null;
            c.Shape = null;
            if (c.Registered && !c.IsDestroyed) Attach(c, FindOwner(c.Node));
        }
        _rehome.Clear();
    }

    internal void BodyKindChanged(PhysicsBody body)
    {
        body.Jitter.ClearContactCache();
        body.Teleport = body.Rigidbody!.IsKinematic;
    }

    internal void AddJoint(CharacterJoint joint)
    {
        if (_joints.Contains(joint)) return;
        _joints.Add(joint);
        _roomDirty = true;
    }

    internal void RemoveJoint(CharacterJoint joint) => _joints.Remove(joint);

    internal void SetJoined(PhysicsBody a, PhysicsBody b, bool joined)
    {
        if (joined)
        {
            if (!a.IsJoinedTo(b)) { a.Joined.Add(b); b.Joined.Add(a); }
        }
        else
        {
            a.Joined.Remove(b);
            b.Joined.Remove(a);
        }
        a.Jitter.ClearContactCache();
        b.Jitter.ClearContactCache();
    }

    private void Attach(Collider c, PhysicsBody? owner)
    {
        if (owner is null)
        {
            var j = _world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            owner = new PhysicsBody(this, j, c.Node, null);
            j.BeginCollide += _onBeginCollide;
            _bodies.Add(owner);
            _depthDirty = _roomDirty = true;
        }
        c.Body = owner;
        owner.Colliders.Add(c);
        owner.ShapesDirty = true;
        // Queries made in the same frame see it.
        Rebuild(owner);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        if (c.Shape is not null)
        {
            _byShapeId.Remove(c.Shape.ShapeId);
            if (!body.Removed)
            {
                body.Jitter.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.SpareShape = c.Shape;
            }
            c.Shape = null;
        }
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.IsStatic) RemoveBody(body);
        else body.ShapesDirty = true;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.Removed) return;
        body.Removed = true;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var s = body.Colliders[i].Shape;
            if (s is not null) _byShapeId.Remove(s.ShapeId);
        }
        for (int i = body.Joined.Count - 1; i >= 0; i--) body.Joined[i].Joined.Remove(body);
        body.Joined.Clear();
        body.Jitter.BeginCollide -= _onBeginCollide;
        _world.Remove(body.Jitter);
        _bodies.Remove(body);
        // Jitter2 may keep a removed body in a spare slot of its arrays: cut its way back to the scene.
        body.Jitter.Tag = null;
        for (int i = 0; i < body.Colliders.Count; i++) body.Colliders[i].Shape?.Retire();
    }

    /// <summary>The body a collider on this node belongs to: the nearest live rigidbody at or above it.</summary>
    private static PhysicsBody? FindOwner(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { IsDestroyed: false, Body: { } body }) return body;
        }
        return null;
    }

    private static int DepthOf(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void SortByDepth()
    {
        _depthDirty = false;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Depth = DepthOf(_bodies[i].Node);
        // Insertion sort: stable, and the list is nearly sorted after the first time.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            int k = i - 1;
            while (k >= 0 && _bodies[k].Depth > b.Depth)
            {
                _bodies[k + 1] = _bodies[k];
                k--;
            }
            _bodies[k + 1] = b;
        }
    }

    // ---------------------------------------------------------------- shapes

    private void Rebuild(PhysicsBody b)
    {
        b.ShapesDirty = false;
        var j = b.Jitter;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Shape is null) continue;
            _byShapeId.Remove(c.Shape.ShapeId);
            j.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.SpareShape = c.Shape;
            c.Shape = null;
        }

        var nodeRot = b.Node.Rotation;
        var invRot = Quaternion.Conjugate(nodeRot);
        var nodePos = b.Node.Position;
        b.HasChildColliders = false;

        // Centre of mass: volume-weighted centre of the solid shapes (static bodies keep the node origin).
        var com = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            var scale = c.AbsScale();
            c.GetWorldPose(out var center, out var rot);
            c.CachedRelPosition = Vector3.Transform(c.Node.Position - nodePos, invRot);
            c.CachedRelRotation = Quaternion.Normalize(invRot * rot);
            c.CachedScale = scale;
            if (!ReferenceEquals(c.Node, b.Node)) b.HasChildColliders = true;
            if (b.IsStatic || c.IsTrigger) continue;
            float v = MathF.Max(c.Volume(scale), 1e-9f);
            com += Vector3.Transform(center - nodePos, invRot) * v;
            volume += v;
        }
        var newCom = volume > 0 ? com / volume : Vector3.Zero;
        var oldCom = b.ComLocal;
        bool comMoved = Vector3.DistanceSquared(newCom, oldCom) > 1e-12f;
        if (comMoved) b.FrameVersion++;
        b.ComLocal = newCom;

        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            var scale = c.AbsScale();
            c.GetWorldPose(out var center, out var rot);
            var rel = Vector3.Transform(center - nodePos, invRot) - b.ComLocal;
            var relRot = Quaternion.Normalize(invRot * rot);
            var shape = c.TakeShape(scale, rel.ToJ(), relRot.ToJMatrix());
            try
            {
                j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            catch (ArgumentException ex)
            {
                // Jitter2 refuses a shape whose bounds are absurd (a scale of 1e17 in a level file); the body
                // keeps its other shapes and this collider stays out of the world rather than half in it.
                Log.Error($"the collider on '{c.Node.Name}' cannot join the physics world and is left out: {ex.Message}");
                continue;
            }
            c.Shape = shape;
            _byShapeId[shape.ShapeId] = c;
        }

        b.SeenScale = b.Node.LossyScale;
        if (b.Rigidbody is { } rb) SetMass(b, rb.Mass);
        if (b.IsStatic || b.Teleport || (b.Rigidbody?.IsKinematic ?? false)) PlaceStatic(b);
        else if (comMoved)
        {
            // A dynamic body keeps its simulated pose (its node may show an interpolated one); only the
            // point it is simulated about moves with the new centre of mass.
            var q = j.Orientation.ToQ();
            j.Position = (j.Position.ToV() + Vector3.Transform(newCom - oldCom, q)).ToJ();
        }
    }

    private static void PlaceStatic(PhysicsBody b)
    {
        b.NodeToBody(out var p, out var q);
        b.Jitter.Position = p.ToJ();
        b.Jitter.Orientation = q.ToJ();
        b.SeenNodeVersion = b.Node.TransformVersion;
    }

    /// <summary>Inertia of the solid shapes only (triggers weigh nothing), scaled to the body's mass.</summary>
    private static void SetMass(PhysicsBody b, float mass)
    {
        var inertia = new JSymmetricMatrix();
        float total = 0f;
        bool any = false;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.IsTrigger || c.Shape is null) continue;
            c.Shape.CalculateMassInertia(out var si, out _, out float m);
            inertia = any ? Add(inertia, si) : si;
            total += m;
            any = true;
        }
        if (!any || !(total > 0))
        {
            b.Jitter.SetMassInertia(mass);
            return;
        }
        var scaled = Scale(inertia, mass / total);
        b.Jitter.SetMassInertia(in scaled, mass, false);
    }

    private static JSymmetricMatrix Add(JSymmetricMatrix a, JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Scale(JSymmetricMatrix a, float s) =>
        new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    private static bool ChildCollidersMoved(PhysicsBody b)
    {
        var invRot = Quaternion.Conjugate(b.Node.Rotation);
        var nodePos = b.Node.Position;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (ReferenceEquals(c.Node, b.Node)) continue;
            var rel = Vector3.Transform(c.Node.Position - nodePos, invRot);
            if (Vector3.DistanceSquared(rel, c.CachedRelPosition) > 1e-8f) return true;
            var relRot = invRot * c.Node.Rotation;
            if (MathF.Abs(Quaternion.Dot(relRot, c.CachedRelRotation)) < 0.999999f) return true;
            if (Vector3.DistanceSquared(c.AbsScale(), c.CachedScale) > 1e-10f) return true;
        }
        return false;
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => _byShapeId.TryGetValue(shapeId, out collider!);

    // ---------------------------------------------------------------- filters

    /// <summary>Broad-phase pair filter: triggers make no contacts; layers by the matrix; joined bodies pass through.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (!Layers.LayersCollide(ca.Node.Layer, cb.Node.Layer)) return false;
        var ba = ca.Body;
        var bb = cb.Body;
        return ba is null || bb is null || !ba.IsJoinedTo(bb);
    }

    /// <summary>
    /// The tree's own pair filter: pairs <see cref="Filter"/> always turns down by trigger and layer never enter
    /// Jitter2's pair set. A heap of ragdolls puts thousands of them there (bones of one layer pass through each
    /// other), and the set then regrows and trims itself in play. Joints are left to <see cref="Filter"/>: they come
    /// and go while both bodies stay put, and the tree asks only when a proxy moves.
    /// </summary>
    private bool KeepPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not ColliderShape { ColliderOrNull: { } a } || proxyB is not ColliderShape { ColliderOrNull: { } b }) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return Layers.LayersCollide(a.Node.Layer, b.Node.Layer);
    }

    public void OnLayerChanged(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Body: { } body } collider) continue;
            body.Jitter.ClearContactCache();
            if (!body.IsStatic) body.Jitter.SetActivationState(true);
            // The tree asked the pair filter when the shape last moved; with another layer it must ask again.
            if (!body.Removed && collider.Shape is { RigidBody: not null } shape && _world.DynamicTree.Proxies.Contains(shape))
                _world.DynamicTree.Update(shape);
        }
    }

    // Setting the filter again makes the tree rebuild its pairs under the new table.
    private void OnLayerTableChanged()
    {
        if (!IsDisposed) _world.DynamicTree.Filter = _keepPair;
    }

    internal static void DispatchTrigger(Collider receiver, Collider other, TriggerPhase phase)
    {
        DispatchTriggerTo(receiver.Node, other, phase);
        var rbNode = receiver.AttachedRigidbody?.Node;
        if (rbNode is not null && !ReferenceEquals(rbNode, receiver.Node)) DispatchTriggerTo(rbNode, other, phase);
    }

    private static void DispatchTriggerTo(Node node, Collider other, TriggerPhase phase)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ITriggerHandler handler || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: handler.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: handler.OnTriggerStay(other); break;
                    default: handler.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name} trigger on '{node.Name}'");
            }
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The nearest hit along a ray. A collider containing the origin is not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, Layers.DefaultRaycastLayers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first, at most results.Length of them (the nearest ones).</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Queries.RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Queries.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>The first shape a moving sphere meets. Shapes already overlapping the sphere at its start are ignored.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every shape a capsule from point1 to point2 meets as it moves, nearest first. Shapes overlapping it at the
    /// start are reported at distance 0 with the normal against the motion.
    /// </summary>
    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Queries.CapsuleCastAll(point1, point2, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching or inside a sphere, in no particular order, at most results.Length of them.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Queries.OverlapSphere(position, radius, results, layerMask, triggers);
}
