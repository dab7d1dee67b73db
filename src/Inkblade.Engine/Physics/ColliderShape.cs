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

    /// <summary>
    /// The shape left the world. Jitter2 may keep a removed proxy in a spare slot of its arrays until the slot is
    /// reused, so the shape lets go of its collider: an old level must not stay reachable through it.
    /// </summary>
    public void Retire() => _collider = null;
}
