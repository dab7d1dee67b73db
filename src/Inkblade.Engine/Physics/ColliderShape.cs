using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkblade.Engine.Physics;

/// <summary>The Jitter2 shape of one collider, placed in its body's frame; carries the collider back.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, in translation, in rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    // What the primitive was built for; a collider switched on again reuses the shape only when both still hold.
    internal System.Numerics.Vector3 BuiltScale;
    internal int BuiltGeometry;

    // A turned node reports its scale with rounding noise; the same tolerance decides when shapes are rebuilt.
    internal bool Fits(System.Numerics.Vector3 scale, int geometry) =>
        geometry == BuiltGeometry && System.Numerics.Vector3.DistanceSquared(scale, BuiltScale) <= 1e-10f;
}
