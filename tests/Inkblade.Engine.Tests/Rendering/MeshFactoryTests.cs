/*
 * Checks the geometry MeshFactory generates and the bookkeeping of a dynamic Mesh. Make turns a
 * shape name from the theory data into a mesh of known size, and the tests walk its index buffer
 * three entries at a time, comparing winding, normals and bounds with what was asked for. None of
 * this needs a host. The last test fills a Mesh by hand, in the order capacity, positions, counts.
 */
using System.Numerics;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Tests.Drawing;

public class MeshFactoryTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "capsule", "cylinder" };

    /// <summary>
    /// The sizes here are paired with the expected bounds in BoundsMatchTheRequestedSize, so change
    /// both together. Capsule(0.3, 1.6) must measure 0.6 by 1.6 by 0.6: the first argument is a
    /// radius and the second the full height, caps included.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshFactory.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => MeshFactory.Sphere(0.5f),
        "capsule" => MeshFactory.Capsule(0.3f, 1.6f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 1.2f),
        "plane" => MeshFactory.Plane(4f, 6f, 3),
        "quad" => MeshFactory.Quad(2f, 1f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesWindEveryTriangleOutwardsWithMatchingNormals(string shape)
    {
        // The 3D pass culls by winding; a triangle wound inwards would vanish on screen.
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so this rejects slivers and
            // collapsed triangles, whose direction would mean nothing in the checks below.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle at {t / 3}");
            var centroid = (a + b + c) / 3f;
            // Comparing with the centroid works because these shapes are convex and centred on the
            // origin, so outwards is simply away from zero. A hollow or shifted shape would need
            // another test.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {t / 3} faces inwards");
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: normals of triangle {t / 3} disagree with its winding");
        }
        for (int v = 0; v < m.VertexCount; v++) Assert.Equal(1f, m.Normals[v].Length(), 3);
    }

    [Theory]
    [InlineData("plane", 0f, 1f, 0f)]
    [InlineData("quad", 0f, 0f, -1f)]
    public void FlatShapesFaceTheirNormal(string shape, float nx, float ny, float nz)
    {
        var m = Make(shape);
        var expected = new Vector3(nx, ny, nz);
        for (int t = 0; t < m.IndexCount; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            // Both edges start at the same corner, so the cross product follows the index order
            // and flips if the winding does.
            var face = Vector3.Normalize(Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a));
            Assert.Equal(1f, Vector3.Dot(face, expected), 4);
        }
    }

    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.6f, 1.6f, 0.6f)]
    [InlineData("cylinder", 1f, 1.2f, 1f)]
    [InlineData("plane", 4f, 0f, 6f)]
    public void BoundsMatchTheRequestedSize(string shape, float x, float y, float z)
    {
        // Round shapes only touch their radius where a segment lands, so allow the polygon's shortfall.
        var m = Make(shape);
        // The float argument is a tolerance of 0.03 units, whereas the 3 in the centre check
        // counts decimal places.
        Assert.Equal(x, m.Bounds.Size.X, 0.03f);
        Assert.Equal(y, m.Bounds.Size.Y, 0.03f);
        Assert.Equal(z, m.Bounds.Size.Z, 0.03f);
        Assert.Equal(0f, m.Bounds.Center.Length(), 3);
    }

    [Fact]
    public void RoundFigurePartsStayInTheTriangleBudget()
    {
        // The default tessellation is what is measured, so changing the default segment counts can
        // break this.
        Assert.InRange(MeshFactory.Sphere().TriangleCount, 100, 250);
        Assert.InRange(MeshFactory.Capsule().TriangleCount, 100, 250);
    }

    [Fact]
    public void DynamicMeshGrowsAndBumpsItsVersion()
    {
        var m = new Mesh(4, 6, dynamic: true);
        int v0 = m.Version;
        m.EnsureCapacity(10, 12);
        // Capacity may end up larger than requested, so only the lower limit is checked.
        Assert.True(m.VertexCapacity >= 10 && m.IndexCapacity >= 12);
        m.Positions[0] = new Vector3(-1, 0, 0);
        m.Positions[1] = new Vector3(2, 3, 0);
        m.Positions[2] = new Vector3(0, 0, 5);
        // SetCounts publishes the hand-written data: it raises the version and recomputes the
        // bounds from the three positions.
        m.SetCounts(3, 3);
        Assert.True(m.Version > v0);
        Assert.Equal(new Vector3(-1, 0, 0), m.Bounds.Min);
        Assert.Equal(new Vector3(2, 3, 5), m.Bounds.Max);
        // Four indices fit the reserved capacity but do not make whole triangles, so the count is
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(3, 4));
    }
}
