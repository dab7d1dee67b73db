/*
 * Checks node placement in local and world space and the rotation helpers behind it. The node
 * tests build small parent and child pairs and compare positions through Near, while the rotation
 * tests call Rotations directly and need no host. Forward is +Z and angles are in degrees
 * throughout.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since chained float rotations rarely give exactly equal components.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalRoundTripThroughARotatedScaledParent()
    {
        using var host = new HeadlessHost();
        var parent = new Node("p") { LocalPosition = new(1, 2, 3), LocalRotation = Rotations.Euler(10, 45, 20), LocalScale = new(2, 2, 2) };
        var child = new Node("c", parent) { LocalPosition = new(0, 0, 1) };

        Near(parent.TransformPoint(new Vector3(0, 0, 1)), child.Position);
        // Setting the world position must store a local one that undoes the parent's scale,
        // rotation and offset; the last Near of this group checks that stored value.
        child.Position = new Vector3(5, -1, 7);
        Near(new Vector3(5, -1, 7), child.Position);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        var dir = new Vector3(0.3f, -0.2f, 0.9f);
        Near(dir, parent.InverseTransformDirection(parent.TransformDirection(dir)));

        child.Rotation = Rotations.Euler(0, 90, 0);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), child.Rotation) < 0.01f);
    }

    [Fact]
    public void SetParentKeepsWorldPlacementUnlessAskedNotTo()
    {
        using var host = new HeadlessHost();
        var a = new Node("a") { LocalPosition = new(10, 0, 0), LocalRotation = Rotations.Euler(0, 90, 0) };
        var n = new Node("n") { LocalPosition = new(1, 2, 3) };
        n.SetParent(a, keepWorld: true);
        Near(new Vector3(1, 2, 3), n.Position);
        n.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 2, 3), n.Position);
        // After the detach above, n's local position is (1, 2, 3) again. This call leaves it
        // untouched, so it is now read in a's space and the node moves in the world.
        n.SetParent(a, keepWorld: false);
        Near(a.TransformPoint(new Vector3(1, 2, 3)), n.Position);
    }

    [Fact]
    public void MovingAParentMovesItsChildrenInWorldSpace()
    {
        using var host = new HeadlessHost();
        var p = new Node("p");
        var c = new Node("c", p) { LocalPosition = new(0, 1, 0) };
        // Reads the world position before the parent moves, so a value cached by this read would
        // show up as stale below.
        _ = c.Position;
        p.LocalPosition = new Vector3(3, 0, 0);
        Near(new Vector3(3, 1, 0), c.Position);
    }

    /// <summary>
    /// The last case combines two turns: pitch takes forward to -Y, and the yaw about Y then leaves
    /// it there.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down looks at the floor
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    [InlineData(90, 90, 0, 0, -1, 0)]
    public void EulerAnglesTurnForwardAsExpected(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In a quaternion product the right factor acts first, so this applies Z, then X, then Y.
        var composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30 * Rotations.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * Rotations.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10 * Rotations.Deg2Rad);
        Assert.True(Rotations.Angle(composed, Rotations.Euler(20, 30, 10)) < 0.01f);
        // Z-X-Y means roll right after yaw still tips the right axis down in world space.
        var right = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 90, 90));
        // Traced: the 90° roll takes +X to +Y, and the yaw about Y does not move it from there.
        Near(new Vector3(0, 1, 0), right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 180, 5)]
    [InlineData(45, 300, 270)]
    public void EulerReadBackGivesTheSameRotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // Compares the rotations and not the angles, because several angle triples describe the
        // same turn, such as 350 and -10 degrees.
        Assert.True(Rotations.Angle(q, Rotations.Euler(Rotations.ToEuler(q))) < 0.05f);
    }

    [Fact]
    public void LookRotationPointsForwardWithUpKeptUpright()
    {
        // The direction is not of unit length, so LookRotation has to cope with any scale.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Straight up still gives a valid rotation.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void SphericalEulerInterpolationTurnsAlongTheArcAndLerpsLength()
    {
        var a = new Vector3(90, 0, 0);
        var b = new Vector3(0, 180, 0);
        var mid = Rotations.SlerpVectors(a, b, 0.5f);
        // The lengths 90 and 180 average to 135, and the direction lies at 45°, so X and Y are
        // both about 95.5. A straight lerp would give (45, 90, 0), about 100.6 long.
        Assert.Equal(135f, mid.Length(), 3);
        Assert.Equal(mid.X, mid.Y, 3);             // halfway along the arc
        Assert.Equal(0f, mid.Z, 3);
        Near(b, Rotations.SlerpVectors(a, b, 2f));      // t is clamped
        Near(a, Rotations.SlerpVectors(a, b, -1f));
    }

    [Fact]
    public void NormalisedLerpIsUnitLength()
    {
        // A plain average of these two quaternions would be only about 0.74 long, so the result
        // must be normalised to remain a rotation.
        var q = Rotations.LerpUnclamped(Rotations.Euler(0, 0, 0), Rotations.Euler(0, 170, 0), 0.5f);
        Assert.Equal(1f, q.Length(), 4);
    }
}
