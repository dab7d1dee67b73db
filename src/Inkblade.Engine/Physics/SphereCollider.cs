/*
 * Describes a sphere whose scaled radius feeds its collision shape, volume, extents and
 * closest-point query alike.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkblade.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the node's local space; the largest axis of the node's scale applies.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = MathF.Max(0f, value);
            GeometryChanged();
        }
    }

    internal float ScaledRadius(Vector3 scale) => _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    /// <summary>
    /// The floor of 1e-4 keeps the shape's radius positive when the radius or scale is zero.
    /// </summary>
    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(MathF.Max(ScaledRadius(scale), 1e-4f));

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 LocalExtents(Vector3 scale) => new(ScaledRadius(scale));

    internal override Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        float d = local.Length();
        // Points inside come back unchanged; others are pulled to the surface, so with r = 1.5,
        // (3, 0, 0) gives (1.5, 0, 0).
        return d <= r ? local : local * (r / d);
    }
}
