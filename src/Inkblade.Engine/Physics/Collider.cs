using System.Numerics;
using Inkblade.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Inkblade.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its node or
/// above it; with none it is static. Its layer is its node's layer.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Numbered per run in the order colliders are made: trigger pairs are keyed and ordered by it.
    internal readonly int Id = GameLoop.Current.Services.Get<ColliderNumbers>().Next();
    internal PhysicsBody? Body;
    internal ColliderShape? Shape;
    internal bool Registered;
    // The world it is registered with: removal goes there even when its body already left (a ragdoll torn down).
    internal PhysicsWorld? World;

    // The Jitter shape this collider had when it was last switched off; switched on again with the same
    // geometry it is put back instead of built anew, so a ragdoll coming alive allocates nothing.
    internal ColliderShape? SpareShape;
    internal int GeometryVersion;
    internal bool Prepared;

    // Pose of the shape relative to its body's node, used to notice child nodes that moved.
    internal Vector3 CachedRelPosition;
    internal Quaternion CachedRelRotation = Quaternion.Identity;
    internal Vector3 CachedScale = Vector3.One;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>Layer of the collider's node.</summary>
    public int Layer => Node.Layer;

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldPose(out var center, out var rotation);
            var e = LocalExtents(AbsScale());
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(center - ext, center + ext);
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetWorldPose(out var center, out var rotation);
        var local = Vector3.Transform(position - center, Quaternion.Conjugate(rotation));
        var closest = ClosestLocalPoint(local, AbsScale());
        return center + Vector3.Transform(closest, rotation);
    }

    protected override void OnEnable() => PhysicsWorld.Of(Loop).AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnDestroy()
    {
        if (Loop.Services.Find<PhysicsWorld>() is { IsDisposed: false } world && Prepared) world.ForgetPrepared(this);
        // A kept shape was in the world once; Jitter2 may still hold it in a spare slot, so it lets go of us.
        SpareShape?.Retire();
        SpareShape = null;
    }

    /// <summary>Property setters call this so the body rebuilds its shapes.</summary>
    protected void ShapeChanged()
    {
        if (Registered && Body is not null) Body.ShapesDirty = true;
    }

    /// <summary>Setters of the size of the shape itself call this: a kept shape no longer fits.</summary>
    protected void GeometryChanged()
    {
        GeometryVersion++;
        ShapeChanged();
    }

    /// <summary>
    /// Builds the physics shape of a switched-off collider now, so switching it on later (a ragdoll taking over in
    /// the middle of play) puts it in place without making anything.
    /// </summary>
    public void PrepareShape()
    {
        if (Shape is not null || IsDestroyed || Node is null) return;
        var scale = AbsScale();
        if (SpareShape is { } spare && spare.Fits(scale, GeometryVersion)) return;
        SpareShape = new ColliderShape(this, CreatePrimitive(scale), Jitter2.LinearMath.JVector.Zero, Jitter2.LinearMath.JMatrix.Identity)
        {
            BuiltScale = scale,
            BuiltGeometry = GeometryVersion,
        };
        PhysicsWorld.Of(Loop).NotePrepared(this);
    }

    /// <summary>The shape for this collider at <paramref name="scale"/>, placed in its body's frame: the kept one when it still fits.</summary>
    internal ColliderShape TakeShape(Vector3 scale, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation)
    {
        var spare = SpareShape;
        SpareShape = null;
        if (spare is not null && spare.RigidBody is null && spare.Fits(scale, GeometryVersion))
        {
            spare.Translation = translation;
            spare.Transformation = rotation;
            return spare;
        }
        return new ColliderShape(this, CreatePrimitive(scale), translation, rotation) { BuiltScale = scale, BuiltGeometry = GeometryVersion };
    }

    internal Vector3 AbsScale() => Vector3.Abs(Node.LossyScale);

    /// <summary>World centre and rotation of the shape, from the node.</summary>
    internal void GetWorldPose(out Vector3 center, out Quaternion rotation)
    {
        center = Node.TransformPoint(_center);
        rotation = Node.Rotation;
    }

    /// <summary>A fresh Jitter primitive centred on its origin, sized with the node's world scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Volume with the world scale; weights the centre of mass of compound bodies.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Half extents of the shape's own box (before rotation), with the world scale.</summary>
    internal abstract Vector3 LocalExtents(Vector3 scale);

    /// <summary>Closest point to a point given in the shape's frame, in that frame.</summary>
    internal abstract Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale);

    /// <summary>Whether a point in the shape's frame is inside.</summary>
    internal bool ContainsLocal(Vector3 local, Vector3 scale) =>
        Vector3.DistanceSquared(ClosestLocalPoint(local, scale), local) < 1e-12f;
}
