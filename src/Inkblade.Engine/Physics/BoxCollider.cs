/*
 * Builds the box's collision shape, volume, extents and closest point from one stored size,
 * multiplied by the caller's scale on each call, so no scaled value is kept.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkblade.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in the node's local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = Vector3.Max(value, Vector3.Zero);
            GeometryChanged();
        }
    }

    /// <summary>
    /// Edges are raised to at least 0.0001, so a flat or zero-sized box still yields a solid shape;
    /// Volume and LocalExtents use the unpadded size.
    /// </summary>
    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Vector3.Max(_size * scale, new Vector3(1e-4f)).ToJ());

    internal override float Volume(Vector3 scale)
    {
        var s = _size * scale;
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 LocalExtents(Vector3 scale) => _size * scale * 0.5f;

    internal override Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale)
    {
        var e = LocalExtents(scale);
        return Vector3.Clamp(local, -e, e);
    }
}
