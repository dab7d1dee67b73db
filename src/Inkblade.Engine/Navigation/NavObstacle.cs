using System.Numerics;

namespace Inkblade.Engine.Navigation;

/// <summary>A box that blocks walking: world centre, half extents along its own axes, world rotation.</summary>
public readonly record struct NavObstacle(Vector3 Center, Vector3 HalfExtents, Quaternion Rotation)
{
    public NavObstacle(Vector3 center, Vector3 halfExtents) : this(center, halfExtents, Quaternion.Identity) { }

    /// <summary>Lowest and highest world height the box reaches.</summary>
    public (float min, float max) VerticalRange()
    {
        float reach = 0f;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -HalfExtents.X : HalfExtents.X,
                                     (i & 2) == 0 ? -HalfExtents.Y : HalfExtents.Y,
                                     (i & 4) == 0 ? -HalfExtents.Z : HalfExtents.Z);
            reach = MathF.Max(reach, MathF.Abs(Vector3.Transform(corner, Rotation).Y));
        }
        return (Center.Y - reach, Center.Y + reach);
    }

    /// <summary>Whether a point lies within the box's footprint grown by <paramref name="margin"/> on every side.</summary>
    public bool FootprintContains(Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Inverse(Rotation));
        return MathF.Abs(local.X) <= HalfExtents.X + margin && MathF.Abs(local.Z) <= HalfExtents.Z + margin;
    }
}
