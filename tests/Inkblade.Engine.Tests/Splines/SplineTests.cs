/*
 * Checks the Spline curve, the SplineController that moves a node along it and the SplineRibbon
 * that turns it into a mesh. A spline is addressed in two ways: by parameter, where whole numbers
 * are control points, and by distance, which is arc length in world space. Spline and controller
 * answer at once, while a ribbon is refreshed by host.Step or by GetMesh. Version numbers on
 * spline and mesh show whether something was rebuilt. The capacity tests at the end count
 * allocated bytes while a path grows.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Splines;
using Inkblade.Engine.Testing;
using Inkblade.Engine.Tests;

namespace Inkblade.Engine.Tests.Splines;

/// <summary>
/// Shares a collection with the other allocation-measuring tests, so xUnit does not run them
/// alongside this class.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class SplineTests
{
    /// <summary>
    /// Flat at Y = 0, which the controller test relies on for its up vector. Two of the points are
    /// only about 0.14 apart, so very short segments are covered as well.
    /// </summary>
    private static readonly Vector3[] Path =
    [
        new(0, 0, 0), new(2, 0, 3), new(5, 0, 3.5f), new(6, 0, 0), new(3, 0, -2), new(3.1f, 0, -2.1f), new(-1, 0, -4),
    ];

    /// <summary>
    /// Points are given in the space of the spline's node, while evaluation returns world
    /// positions, so a test that passes nodePosition must add it to what it expects.
    /// </summary>
    private static Spline MakeSpline(float tension, Vector3 nodePosition = default, params Vector3[] points)
    {
        var spline = Spline.Create(new Node("Floor"));
        spline.Node.Position = nodePosition;
        spline.Tension = tension;
        foreach (var p in points) spline.AddPoint(p);
        return spline;
    }

    /// <summary>
    /// An independent length to compare with: it sums straight chords at evenly spaced parameters.
    /// Chords cut corners, so the sum comes out slightly short and approaches the true length as
    /// steps grows.
    /// </summary>
    private static float PolylineLength(Spline spline, int steps)
    {
        float max = spline.PointCount - 1, sum = 0;
        var prev = spline.Evaluate(0);
        for (int i = 1; i <= steps; i++)
        {
            var p = spline.Evaluate(max * i / steps);
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    [InlineData(-0.5f)]
    public void PassesThroughEveryControlPointAndMeasuresItsLength(float tension)
    {
        using var host = new HeadlessHost();
        var offset = new Vector3(10, 1, -3);
        var spline = MakeSpline(tension, offset, Path);
        for (int i = 0; i < Path.Length; i++)
            Assert.True(Vector3.Distance(Path[i] + offset, spline.Evaluate(i)) < 1e-4f, $"point {i}");

        float dense = PolylineLength(spline, 20000);
        // The spline's own length only has to agree within half a percent.
        Assert.InRange(spline.Length, dense * 0.995f, dense * 1.005f);
        // the ends are reached by distance too
        Assert.True(Vector3.Distance(Path[0] + offset, spline.GetPositionAtDistance(0)) < 1e-4f);
        // Looser than at the start, because the end is found through the measured length.
        Assert.True(Vector3.Distance(Path[^1] + offset, spline.GetPositionAtDistance(spline.Length)) < 1e-3f);
    }

    [Fact]
    public void ContinuityAndBiasShapeTheCurveButKeepItsPoints()
    {
        using var host = new HeadlessHost();
        var plain = MakeSpline(0, default, Path);
        var shaped = MakeSpline(0, default, Path);
        shaped.Continuity = 0.5f;
        shaped.Bias = -0.4f;
        // Parameter 1.5 is midway between points 1 and 2, where the tangents have an effect. At
        // whole parameters they have none, which the next line checks.
        Assert.True(Vector3.Distance(plain.Evaluate(1.5f), shaped.Evaluate(1.5f)) > 0.01f);
        for (int i = 0; i < Path.Length; i++) Assert.True(Vector3.Distance(Path[i], shaped.Evaluate(i)) < 1e-4f);
    }

    [Fact]
    public void FewerThanTwoPointsHaveNoLength()
    {
        using var host = new HeadlessHost();
        var spline = MakeSpline(0.8f);
        Assert.Equal(0f, spline.Length);
        spline.AddPoint(new Vector3(1, 0, 1));
        Assert.Equal(0f, spline.Length);
        // With a single point there is no curve to follow, so a distance past the end still
        // returns that point.
        Assert.Equal(new Vector3(1, 0, 1), spline.GetPositionAtDistance(5));
        spline.AddPoint(new Vector3(1, 0, 4));
        Assert.Equal(3f, spline.Length, 3);
        spline.ClearPoints();
        Assert.Equal(0f, spline.Length);
    }

    [Fact]
    public void PreciseDistanceIsArcLengthAndTracksTheNode()
    {
        using var host = new HeadlessHost();
        var spline = MakeSpline(0.8f, default, Path);
        // walking in equal distance steps covers equal arc: the chord of a short step matches the step
        float step = spline.Length / 400f;
        for (int i = 0; i < 400; i++)
        {
            float s = i * step;
            // Goes from distance to parameter and back at both ends of the step. The two lookups
            // must be inverses, or the measured step drifts from the requested one.
            float measured = spline.DistanceAtParameter(spline.ParameterAtDistance(s + step)) - spline.DistanceAtParameter(spline.ParameterAtDistance(s));
            Assert.Equal(step, measured, 3);
        }

        int version = spline.Version;
        float before = spline.Length;
        // Only the node is touched, not the spline. The version must change all the same, since
        // lengths cached for the old scale would otherwise be returned.
        spline.Node.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(version, spline.Version);
        Assert.Equal(before * 2, spline.Length, 2);
    }

    [Fact]
    public void ControllerClampsAndFacesAlongAFlatPathWithWorldUp()
    {
        using var host = new HeadlessHost();
        var spline = MakeSpline(0.8f, default, Path);
        var mover = new Node("mover").AddComponent<SplineController>();
        mover.Spline = spline;
        mover.MoveMode = SplineMoveMode.AbsolutePrecise;

        // Setting Position clamps the value and moves the node at once, so no host step is needed
        // before the checks.
        mover.Position = -3;
        Assert.Equal(0f, mover.Position);
        Assert.True(Vector3.Distance(Path[0], mover.Node.Position) < 1e-4f);

        mover.Position = spline.Length + 10;
        Assert.Equal(spline.Length, mover.Position);
        Assert.True(Vector3.Distance(Path[^1], mover.Node.Position) < 1e-3f);

        for (float s = 0; s < spline.Length; s += 0.37f)
        {
            mover.Position = s;
            var tangent = spline.GetTangentAtDistance(s);
            // A dot product above 0.9999 keeps the node's forward within about 0.8 degrees of the
            // curve's tangent.
            Assert.True(Vector3.Dot(mover.Node.Forward, tangent) > 0.9999f, $"forward at {s}");
            Assert.True(Vector3.Distance(Vector3.UnitY, mover.Node.Up) < 1e-4f, $"up at {s}");
        }
    }

    [Fact]
    public void ControllerLoopsAndNormalisedModeUsesTheFraction()
    {
        using var host = new HeadlessHost();
        var spline = MakeSpline(0f, default, new Vector3(0, 0, 0), new Vector3(0, 0, 10));
        var mover = new Node("mover").AddComponent<SplineController>();
        mover.Spline = spline;
        mover.Clamping = SplineClamping.Loop;
        mover.Position = 13;
        // The line is 10 long, so 13 wraps round to 3, and Position reads back the wrapped value.
        Assert.Equal(3f, mover.Position, 4);
        Assert.Equal(3f, mover.Node.Position.Z, 3);

        mover.Clamping = SplineClamping.Clamp;
        mover.PositionMode = SplinePositionMode.Normalized;
        mover.Position = 0.25f;
        // A quarter of the 10 unit length. In this mode the upper limit is 1 and no longer the
        // length, so 4 is clamped to 1.
        Assert.Equal(2.5f, mover.Node.Position.Z, 3);
        mover.Position = 4;
        Assert.Equal(1f, mover.Position);
    }

    [Fact]
    public void RibbonFollowsTheCurveAndRebuildsWhenItChanges()
    {
        using var host = new HeadlessHost();
        var spline = MakeSpline(0.8f, default, new Vector3(0, 0, 0));
        var ribbon = new Node("ribbon").AddComponent<SplineRibbon>();
        ribbon.Spline = spline;
        ribbon.Width = 0.5f;
        ribbon.SwapUv = true;
        ribbon.UvScale = new Vector2(1.5f, 2f);
        host.Step();
        // One point gives no direction to lay a ribbon along, so the mesh stays empty.
        Assert.Equal(0, ribbon.Mesh.VertexCount);

        spline.AddPoint(new Vector3(0, 0, 4));
        host.Step();
        // This reference is kept for the rest of the test, which depends on the ribbon refilling
        // the same mesh object at each rebuild.
        var mesh = ribbon.Mesh;
        Assert.Equal(4, mesh.VertexCount); // a straight line needs only its two ends
        Assert.Equal(6, mesh.IndexCount);
        // Half the width of 0.5 lies on each side of the path. Vertex 0 is the -X side at the
        // start and vertex 3 the +X side at the end.
        Assert.Equal(new Vector3(-0.25f, 0, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0.25f, 0, 4), mesh.Vertices[3]);
        // swapped: U runs along in widths (4 / 0.5 = 8) times 1.5, V across times 2
        Assert.Equal(new Vector2(12f, 2f), mesh.Uvs[3]);
        var n = Vector3.Cross(mesh.Vertices[mesh.Indices[1]] - mesh.Vertices[mesh.Indices[0]],
                              mesh.Vertices[mesh.Indices[2]] - mesh.Vertices[mesh.Indices[0]]);
        Assert.True(n.Y > 0, "triangles wind about the up");

        int version = mesh.Version;
        spline.AddPoint(new Vector3(4, 0, 6));
        spline.AddPoint(new Vector3(6, 0, 2));
        host.Step();
        Assert.NotEqual(version, mesh.Version);
        // Four points alone would give 8 vertices, so more than that shows that the bends are
        // subdivided.
        Assert.True(mesh.VertexCount > 8);
        // every vertex pair straddles the curve at half the width
        for (int v = 0; v < mesh.VertexCount; v += 2)
        {
            Assert.Equal(0.5f, Vector3.Distance(mesh.Vertices[v], mesh.Vertices[v + 1]), 3);
        }

        // Nothing changed since the last step, so the version must stand still. Rebuilding every
        // frame would fail here.
        version = mesh.Version;
        host.Step();
        Assert.Equal(version, mesh.Version);
        spline.ClearPoints();
        // The mesh is emptied by the step and not by ClearPoints itself.
        host.Step();
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void RibbonFeedsARendererOnItsNodeInThatNodesSpace()
    {
        using var host = new HeadlessHost();
        var spline = MakeSpline(0.8f, default, new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(3, 0, 6));
        // The ribbon's node is offset from the spline's node, so world and node space differ by 5
        // in X.
        var node = new Node("Path") { Position = new Vector3(5, 0, 0) };
        var renderer = node.AddComponent<Inkblade.Engine.Rendering.MeshRenderer>();
        var ribbon = node.AddComponent<SplineRibbon>();
        ribbon.Spline = spline;
        host.Step();
        var mesh = ribbon.DrawMesh!;
        // The ribbon assigns its draw mesh to the renderer on its own node during the step; the
        // test never sets it.
        Assert.Same(mesh, renderer.Mesh);
        Assert.True(mesh.IsDynamic);
        Assert.Equal(ribbon.Mesh.VertexCount, mesh.VertexCount);
        Assert.Equal(ribbon.Mesh.IndexCount, mesh.IndexCount);
        // world-space ribbon, drawn at the node: the copy is shifted back by the node's offset
        Assert.Equal(ribbon.Mesh.Vertices[1] - new Vector3(5, 0, 0), mesh.Positions[1]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[0]);

        int version = mesh.Version;
        spline.ClearPoints();
        host.Step();
        // An emptied path has to raise the version too, so that a user of the mesh can tell that
        // the old triangles are gone.
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void APathGrownPointByPointMatchesTheSamePathBuiltAtOnce()
    {
        // Each call makes a separate spline and ribbon with equal settings. Both nodes are offset,
        // so an append that mixes up the two spaces would show as shifted vertices.
        using var host = new HeadlessHost();
        (Spline spline, SplineRibbon ribbon) Make()
        {
            var spline = MakeSpline(0.8f, new Vector3(0.5f, 0, 0));
            var node = new Node("Path") { Position = new Vector3(1, 0, 2) };
            node.AddComponent<Inkblade.Engine.Rendering.MeshRenderer>();
            var ribbon = node.AddComponent<SplineRibbon>();
            ribbon.Spline = spline;
            ribbon.Width = 0.6f;
            return (spline, ribbon);
        }
        var (grown, grownRibbon) = Make();
        var (whole, wholeRibbon) = Make();

        // Grown a point a frame, as a stroke is drawn; rebuilt from nothing once with every point.
        foreach (var p in Path)
        {
            grown.AddPoint(p);
            // Stepping after each point makes the ribbon take in the path one piece at a time. The
            // other ribbon is stepped as well, but its spline is still empty.
            host.Step();
        }
        foreach (var p in Path) whole.AddPoint(p);
        host.Step();

        Assert.Equal(whole.Length, grown.Length, 4);
        for (float d = 0; d <= whole.Length; d += 0.37f)
            Assert.True(Vector3.Distance(whole.GetPositionAtDistance(d), grown.GetPositionAtDistance(d)) < 1e-4f, $"at {d}");
        var a = wholeRibbon.DrawMesh!;
        var b = grownRibbon.DrawMesh!;
        // Counts and indices must match exactly, while positions and UVs may differ by rounding,
        // as the two are reached through different sequences of updates.
        Assert.Equal((a.VertexCount, a.IndexCount), (b.VertexCount, b.IndexCount));
        for (int i = 0; i < a.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(a.Positions[i], b.Positions[i]) < 1e-4f, $"vertex {i}");
            Assert.True(Vector2.Distance(a.Uvs[i], b.Uvs[i]) < 1e-4f, $"uv {i}");
        }
        for (int i = 0; i < a.IndexCount; i++) Assert.Equal(a.Indices[i], b.Indices[i]);

        // A moved point afterwards is a change of shape, not an append: everything is remade.
        grown.SetPoint(2, new Vector3(4, 0, 5));
        whole.SetPoint(2, new Vector3(4, 0, 5));
        host.Step();
        Assert.Equal(whole.Length, grown.Length, 4);
        Assert.Equal(wholeRibbon.Mesh.VertexCount, grownRibbon.Mesh.VertexCount);
    }

    [Fact]
    public void ABreakJumpsToTheNextPieceWithoutLengthAndTheRibbonLeavesAGap()
    {
        using var host = new HeadlessHost();
        // The first piece is a straight 4 units along Z. The second starts 10 units away in X and
        // bends only towards its end.
        Vector3[] first = [new(0, 0, 0), new(0, 0, 2), new(0, 0, 4)];
        Vector3[] second = [new(10, 0, 0), new(10, 0, 3), new(12, 0, 5)];
        (Spline spline, SplineRibbon ribbon) Make(bool grow)
        {
            var node = new Node("Path");
            node.AddComponent<Inkblade.Engine.Rendering.MeshRenderer>();
            var spline = Spline.Create(node);
            var ribbon = node.AddComponent<SplineRibbon>();
            ribbon.Spline = spline;
            ribbon.Width = 0.6f;
            foreach (var p in first) { spline.AddPoint(p); if (grow) host.Step(); }
            spline.AddBreak();
            // Repeats the break with no point in between. It must have no effect, which the
            // BreakCount of 1 confirms.
            spline.AddBreak();
            foreach (var p in second) { spline.AddPoint(p); if (grow) host.Step(); }
            // For the path that was not grown, this is the step that builds the ribbon.
            host.Step();
            return (spline, ribbon);
        }
        var (grown, grownRibbon) = Make(grow: true);
        var (whole, wholeRibbon) = Make(grow: false);
        // Each piece is also built alone, with tension 0, to give the lengths and positions
        // expected on either side of the break.
        var pieceOne = MakeSpline(0, default, first);
        var pieceTwo = MakeSpline(0, default, second);

        Assert.Equal(1, whole.BreakCount);
        // The 10 unit jump adds nothing to the length.
        Assert.Equal(pieceOne.Length + pieceTwo.Length, whole.Length, 3);
        float at = pieceOne.Length;
        Assert.True(Vector3.Distance(first[^1], whole.GetPositionAtDistance(at - 1e-3f)) < 0.01f);
        // The exact break distance belongs to the second piece: just before it the position is the
        // end of the first, and at it the start of the next.
        Assert.True(Vector3.Distance(second[0], whole.GetPositionAtDistance(at)) < 1e-3f);
        Assert.True(Vector3.Distance(pieceTwo.GetPositionAtDistance(1f), whole.GetPositionAtDistance(at + 1f)) < 1e-3f);
        // Each piece keeps its own end tangents: the jump does not bend either of them.
        Assert.True(Vector3.Dot(Vector3.UnitZ, whole.GetTangentAtDistance(at - 0.01f)) > 0.999f);
        Assert.True(Vector3.Dot(Vector3.UnitZ, whole.GetTangentAtDistance(at)) > 0.99f);
        // The range leaves out its start and includes its end. The break at 4 is found from 3.5 to
        // 4, but not from 4 to the end.
        Assert.True(whole.HasBreakBetween(at - 0.5f, at));
        Assert.True(whole.HasBreakBetween(0f, whole.Length));
        Assert.False(whole.HasBreakBetween(at, whole.Length));
        Assert.False(whole.HasBreakBetween(0f, at - 0.01f));

        // No triangle reaches across the gap between x = 0 and x = 10.
        foreach (var ribbon in new[] { wholeRibbon, grownRibbon })
        {
            var mesh = ribbon.Mesh;
            // More than 12 indices means more than four triangles, so the loop below has something
            // to check.
            Assert.True(mesh.IndexCount > 12);
            for (int i = 0; i < mesh.IndexCount; i += 3)
            {
                float a = mesh.Vertices[mesh.Indices[i]].X, b = mesh.Vertices[mesh.Indices[i + 1]].X, c = mesh.Vertices[mesh.Indices[i + 2]].X;
                float span = MathF.Max(a, MathF.Max(b, c)) - MathF.Min(a, MathF.Min(b, c));
                // Triangles that repeat one index three times cover no area, so they may sit in
                // the buffer across the gap.
                bool degenerate = mesh.Indices[i] == mesh.Indices[i + 1] && mesh.Indices[i + 1] == mesh.Indices[i + 2];
                // Ribbon edges reach 0.3 to each side, so a triangle across the gap would span
                // about 9.4 in X, far over the limit of 3.
                Assert.True(degenerate || span < 3f, $"triangle {i / 3} spans {span}");
            }
        }
        Assert.Equal(wholeRibbon.Mesh.VertexCount, grownRibbon.Mesh.VertexCount);

        whole.ClearPoints();
        // Clearing the points clears the breaks as well; a leftover break would cut the next path
        // drawn on this spline.
        Assert.Equal(0, whole.BreakCount);
    }
}

/// <summary>
/// Checks that reserving room up front lets a path and its ribbon grow without allocating. Each
/// test does its setup first, reads the thread's allocation counter and then adds points, so
/// creation and reservation are not counted.
/// </summary>
public class SplineCapacityTests
{
    [Fact]
    public void PathWithinTheCapacityGrowsNoBuffer()
    {
        using var host = new Inkblade.Engine.Hosting.HeadlessHost(new Inkblade.Engine.Hosting.HostOptions());
        // The runtime promoting hot methods allocates now and then, depending on what ran before, and shows in
        // the figure as if a buffer grew. Growth shows on every fresh curve; that noise does not, so the least of
        // a few fresh curves is the buffers alone.
        long least = long.MaxValue;
        float length = 0f;
        // Stops as soon as one attempt allocates nothing, and otherwise tries up to three curves.
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            var spline = Spline.Create(new Node("floor"));
            // Room for 128 points, more than the 120 added below. It must come before the first
            // counter reading.
            spline.EnsureCapacity(128);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                spline.AddPoint(new Vector3(i * 0.3f, 0f, MathF.Sin(i * 0.2f)));
                // Asking for the length and a position after each point brings the distance data
                // up to date, so its buffers are measured along with the points.
                _ = spline.GetPositionAtDistance(spline.Length * 0.5f);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            length = spline.Length;
        }
        Assert.Equal(0, least);
        // X alone advances 119 * 0.3 = 35.7, so a shorter length would mean the path was not
        // really built.
        Assert.True(length > 30f);
    }

    [Fact]
    public void ReservedRibbonGrowsNoBufferAsThePathExtends()
    {
        using var host = new Inkblade.Engine.Hosting.HeadlessHost(new Inkblade.Engine.Hosting.HostOptions());
        var spline = Spline.Create(new Node("floor"));
        spline.EnsureCapacity(64);
        var ribbon = spline.Node.AddComponent<SplineRibbon>();
        ribbon.Spline = spline;
        ribbon.UseWorldSpace = true;
        // Has to cover the finished ribbon, as a buffer that grows inside the loop would fail the
        // zero check.
        ribbon.Reserve(4096);
        spline.AddPoint(Vector3.Zero);
        spline.AddPoint(Vector3.UnitX);
        // Builds the first mesh before measuring, so one-time setup stays out of the count.
        _ = ribbon.GetMesh();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 40; i++)
        {
            spline.AddPoint(new Vector3(i, 0f, MathF.Sin(i * 0.5f)));
            // GetMesh brings the ribbon up to date directly, so no host step adds its own
            // allocations to the figure.
            _ = ribbon.GetMesh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the loop produced a ribbon of real size, since an empty one would allocate
        // nothing as well.
        Assert.True(ribbon.GetMesh().VertexCount > 200);
    }
}
