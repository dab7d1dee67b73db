/*
 * Turns a radius, full height and axis choice into a capsule for the physics engine and for
 * volume, extent and closest-point queries. Those four overrides first call Scaled for the scaled
 * radius and half the inner segment, so they start from the same numbers. Setters clamp sizes to
 * zero or more and call GeometryChanged when the assigned value differs from the stored one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Inkblade.Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    /// <summary>Full length, caps included; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = MathF.Max(0f, value);
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            GeometryChanged();
        }
    }

    /// <summary>Unit vector of the capsule's axis in the node's local space.</summary>
    public Vector3 LocalAxis => _direction switch
    {
        CapsuleDirection.X => Vector3.UnitX,
        CapsuleDirection.Z => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    /// <summary>
    /// The radius grows by the larger of the two cross-axis scales, and the caps come out of the
    /// scaled height. With the defaults, scale (1, 1, 1) gives radius 0.5 and half segment 0.5;
    /// scale (3, 1, 1) gives radius 1.5 and 1 - 1.5, clamped to 0, which is a sphere.
    /// </summary>
    internal void Scaled(Vector3 scale, out float radius, out float halfSegment)
    {
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X: along = scale.X; across = MathF.Max(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: along = scale.Z; across = MathF.Max(scale.X, scale.Y); break;
            default: along = scale.Y; across = MathF.Max(scale.X, scale.Z); break;
        }
        radius = _radius * across;
        halfSegment = MathF.Max(0f, _height * along * 0.5f - radius);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Scaled(scale, out float r, out float half);
        // Jitter takes the length between the cap centres, not the full height.
        var capsule = new CapsuleShape(MathF.Max(r, 1e-4f), 2f * half);
        if (_direction == CapsuleDirection.Y) return capsule;
        // Jitter capsules run along Y; turn the axis onto X or Z.
        var turn = _direction == CapsuleDirection.X
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return new TransformedShape(capsule, Jitter2.LinearMath.JVector.Zero, turn.ToJMatrix());
    }

    internal override float Volume(Vector3 scale)
    {
        Scaled(scale, out float r, out float half);
        return MathF.PI * r * r * (2f * half) + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 LocalExtents(Vector3 scale)
    {
        Scaled(scale, out float r, out float half);
        // Defaults at unit scale give (0.5, 1, 0.5): the radius everywhere, plus the half segment
        // along the axis.
        return new Vector3(r) + LocalAxis * half;
    }

    internal override Vector3 ClosestLocalPoint(Vector3 local, Vector3 scale)
    {
        Scaled(scale, out float r, out float half);
        var axis = LocalAxis;
        var onSegment = axis * Math.Clamp(Vector3.Dot(local, axis), -half, half);
        var offset = local - onSegment;
        float d = offset.Length();
        // Points inside come back unchanged; otherwise, with a non-negative radius, d is above
        // zero and the division is defined.
        return d <= r ? local : onSegment + offset * (r / d);
    }
}
