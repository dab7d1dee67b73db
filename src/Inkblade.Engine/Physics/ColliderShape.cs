using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkblade.Engine.Physics;

/// <summary>The Jitter2 shape of one collider, placed in its body's frame; carries the collider back.</summary>
internal sealed class ColliderShape : TransformedShape
{
    private Collider? _collider;

    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, in translation, in rotation)
    {
        _collider = collider;
    }

    /// <summary>The collider; only asked of shapes still in the world.</summary>
    public Collider Collider => _collider!;

    /// <summary>The collider, or null once retired (the tree may still ask of a shape on its way out).</summary>
    public Collider? ColliderOrNull => _collider;

    /// <summary>
    /// The shape will not be used again (its body or its collider is gone). Jitter2 may keep a removed proxy in a
    /// spare slot of its arrays until the slot is reused, so the shape lets go of its collider: an old level must
    /// not stay reachable through it.
    /// </summary>
    public void Retire() => _collider = null;

    // What the primitive was built for; a collider switched on again reuses the shape only when both still hold.
    internal System.Numerics.Vector3 BuiltScale;
    internal int BuiltGeometry;

    // A turned node reports its scale with rounding noise; the same tolerance decides when shapes are rebuilt.
    internal bool Fits(System.Numerics.Vector3 scale, int geometry) =>
        geometry == BuiltGeometry && System.Numerics.Vector3.DistanceSquared(scale, BuiltScale) <= 1e-10f;
}
