/*
 * Checks ray, sphere, capsule and overlap queries against small scenes whose hit distances can be
 * worked out by hand. The tests cover order, layer and trigger filtering, full buffers, shapes
 * that overlap the start of a cast, and changes made between steps. The NonAlloc queries fill an
 * array supplied by the caller and return the number of entries written, so only that many entries
 * are meaningful. Two tests also measure allocations on the current thread, and the last one
 * checks closest points on scaled shapes.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Tests;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;


/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps this class's measurements
/// from overlapping with those of other classes in the same collection.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class PhysicsQueryTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void RayReportsEveryHitNearestFirstAndFiltersByLayer()
    {
        using var host = Host();
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        var wall = Box("wall", new Vector3(0, 2, 0), new Vector3(4, 1, 4), "Wall");
        var high = Box("high", new Vector3(0, 5, 0), new Vector3(1, 1, 1), "Obstacle");
        var hits = new RaycastHit[8];
        var origin = new Vector3(0.2f, 10, 0.1f);

        int n = GameLoop.Current.Physics.RaycastNonAlloc(new Ray(origin, Down), hits, 1000f, LayerMask.Everything);
        Assert.Equal(3, n);
        Assert.Same(high, hits[0].Collider);
        Assert.Same(wall, hits[1].Collider);
        Assert.Same(floor, hits[2].Collider);
        // From y = 10 the ray meets the box tops at 5.5, 2.5 and 0, which gives distances of 4.5,
        // 7.5 and 10.
        Assert.Equal(4.5f, hits[0].Distance, 3);
        Assert.Equal(7.5f, hits[1].Distance, 3);
        Assert.Equal(10f, hits[2].Distance, 3);
        Assert.Equal(new Vector3(0.2f, 0, 0.1f), hits[2].Point, new Vec3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitY, hits[2].Normal, new Vec3Comparer(1e-3f));

        // The wall in the way does not hide the floor from a floor-only ray.
        n = GameLoop.Current.Physics.RaycastNonAlloc(new Ray(origin, Down), hits, 1000f, LayerMask.GetMask("Floor"));
        Assert.Equal(1, n);
        Assert.Same(floor, hits[0].Collider);

        Assert.True(GameLoop.Current.Physics.Raycast(origin, Down, out var first, 1000f, LayerMask.GetMask("Wall", "Floor")));
        Assert.Same(wall, first.Collider);
        // A length of 5 ends the ray at y = 5, above the wall's top at 2.5. It does reach the high
        // box, but that one is not on the mask.
        Assert.False(GameLoop.Current.Physics.Raycast(origin, Down, out _, 5f, LayerMask.GetMask("Wall", "Floor")));
    }

    [Fact]
    public void FullBufferKeepsTheNearestHits()
    {
        using var host = Host();
        // The boxes are centred at z = 2, 4, 6, 8 and 10, so their near faces lie at 1.5, 3.5 and
        // so on.
        for (int i = 0; i < 5; i++) Box($"b{i}", new Vector3(0, 0, 2 * i + 2), Vector3.One);
        var hits = new RaycastHit[2];
        int n = GameLoop.Current.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 100f, LayerMask.Everything);
        // The ray crosses five boxes but the count stops at the buffer's length, and the hits kept
        // must be the nearest ones, not the first ones found.
        Assert.Equal(2, n);
        Assert.Equal("b0", hits[0].Collider!.Name);
        Assert.Equal("b1", hits[1].Collider!.Name);

        var capsuleHits = new RaycastHit[3];
        n = GameLoop.Current.Physics.CapsuleCastNonAlloc(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.2f, Vector3.UnitZ, capsuleHits, 100f, LayerMask.Everything);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "b0", "b1", "b2" }, capsuleHits.Select(h => h.Collider!.Name));
        // The near face at 1.5 less the capsule's radius of 0.2 leaves 1.3 of travel.
        Assert.Equal(1.3f, capsuleHits[0].Distance, 2);

        var overlaps = new Collider[2];
        // The sphere reaches all five boxes; only the capped count is checked, not which two are
        // kept.
        Assert.Equal(2, GameLoop.Current.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 6), 10f, overlaps, LayerMask.Everything));
    }

    /// <summary>
    /// Two hits mean that the trigger zone was counted along with the solid box, one that it was
    /// left out. Ignore is tried with the global setting on, to show that the argument wins over
    /// it; UseGlobal is tried with both values.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, 2)]
    [InlineData(QueryTriggerInteraction.Ignore, true, 1)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, 2)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, 1)]
    public void TriggerRuleDecidesWhetherTriggersAreHit(QueryTriggerInteraction rule, bool global, int expected)
    {
        using var host = Host();
        GameLoop.Current.Physics.QueriesHitTriggers = global;
        Box("zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        Box("solid", new Vector3(0, 0, 6), Vector3.One);
        var hits = new RaycastHit[4];
        var cols = new Collider[4];
        Assert.Equal(expected, GameLoop.Current.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits, 100f, LayerMask.Everything, rule));
        // The sphere spans z from 2.5 to 6.5 and so reaches both boxes, whose nearest faces are at
        // 3.5 and 5.5.
        Assert.Equal(expected, GameLoop.Current.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 4.5f), 2f, cols, LayerMask.Everything, rule));
        Assert.Equal(expected, GameLoop.Current.Physics.CapsuleCastNonAlloc(Vector3.Zero, Vector3.UnitY, 0.3f, Vector3.UnitZ, hits, 100f, LayerMask.Everything, rule));
    }

    [Fact]
    public void SphereCastSkipsAWallOverlappingItsStart()
    {
        using var host = Host();
        // This wall spans z from 0.2 to 0.4, within the starting sphere's radius of 0.5, so it
        // overlaps before the cast moves.
        Box("touching", new Vector3(0, 0, 0.3f), new Vector3(2, 2, 0.2f), "Wall");
        var far = Box("far", new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f), "Wall");
        Box("other", new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f), "Default");

        Assert.True(GameLoop.Current.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f, LayerMask.GetMask("Wall")));
        Assert.Same(far, hit.Collider);
        // The far wall's near face is at 3.9. The distance is the travel of the sphere's centre,
        // 3.9 - 0.5 = 3.4, while the point lies on the face itself. The nearer box at z = 2 is on
        // a layer outside the mask.
        Assert.Equal(3.4f, hit.Distance, 2);
        Assert.Equal(3.9f, hit.Point.Z, 2);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vec3Comparer(1e-2f));
        // A cast of 3 falls short of the 3.4 needed, and the wall at the start must not be
        // reported in its place.
        Assert.False(GameLoop.Current.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3f, LayerMask.GetMask("Wall")));
    }

    /// <summary>
    /// Unlike SphereCast, this query reports a shape that overlaps its start, as a hit at distance
    /// zero that sorts ahead of the rest.
    /// </summary>
    [Fact]
    public void CapsuleCastReportsStartOverlapsAtZeroAndFiltersLayers()
    {
        using var host = Host();
        var inside = Box("inside", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), "Wall");
        var ahead = Box("ahead", new Vector3(0, 0.5f, 3), new Vector3(4, 4, 0.5f), "Wall");
        Box("enemy", new Vector3(0, 0.5f, 2), Vector3.One, "Enemies");
        var hits = new RaycastHit[40];

        int n = GameLoop.Current.Physics.CapsuleCastNonAlloc(Vector3.Zero, Vector3.UnitY, 0.45f, Vector3.UnitZ, hits, 5f, LayerMask.GetMask("Wall"));
        Assert.Equal(2, n);
        Assert.Same(inside, hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Same(ahead, hits[1].Collider);
        // The near face at 2.75 less the radius of 0.45 gives 2.3; the enemy box in between is
        // filtered out by its layer.
        Assert.Equal(2.3f, hits[1].Distance, 2);
        Assert.Equal(-Vector3.UnitZ, hits[1].Normal, new Vec3Comparer(1e-2f));
    }

    [Fact]
    public void OverlapSphereFindsTouchingShapesOnTheMask()
    {
        using var host = Host();
        // Its centre is outside the unit sphere, but its surface comes in to 1.4 - 0.5 = 0.9, so
        // it counts. The next sphere only comes in to 1.55.
        var near = Sphere("near", new Vector3(1.4f, 0, 0), 0.5f, "Enemies");
        Sphere("far", new Vector3(1.6f, 0, 0), 0.05f, "Enemies");
        Box("obstacle", new Vector3(-1.2f, 0, 0), Vector3.One, "Obstacle");
        Box("wall", Vector3.Zero, Vector3.One, "Wall");
        var results = new Collider[10];

        int n = GameLoop.Current.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, results, LayerMask.GetMask("Enemies", "Obstacle"));
        Assert.Equal(2, n);
        // Looks for membership only, so the test does not depend on the order in which overlaps
        // are written.
        Assert.Contains(near, results.Take(n));
        Assert.Contains(results.Take(n), c => c.Name == "obstacle");
    }

    /// <summary>
    /// The host is not stepped here at all: a query itself has to take in colliders that were
    /// added, moved or disabled since the last one.
    /// </summary>
    [Fact]
    public void QueriesSeeNewAndMovedCollidersBeforeAnyStep()
    {
        using var host = Host();
        var box = Box("b", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(GameLoop.Current.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, LayerMask.Everything));
        Assert.Equal(4.5f, hit.Distance, 3);
        box.Node.Position = new Vector3(0, 0, 9);
        Assert.True(GameLoop.Current.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.Everything));
        Assert.Equal(8.5f, hit.Distance, 3);
        box.Enabled = false;
        Assert.False(GameLoop.Current.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, LayerMask.Everything));
    }

    [Fact]
    public void QueriesDoNotAllocate()
    {
        using var host = Host();
        for (int i = 0; i < 10; i++) Box($"b{i}", new Vector3(0, 0, 2 * i + 2), Vector3.One, "Wall");
        var hits = new RaycastHit[40];
        var cols = new Collider[40];
        // The mask, ray and buffers are made once, outside Run, so that the measurement covers the
        // queries and not their setup.
        int mask = LayerMask.GetMask("Wall");
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        void Run()
        {
            GameLoop.Current.Physics.Raycast(ray, out _, 100f, mask);
            GameLoop.Current.Physics.RaycastNonAlloc(ray, hits, 100f, mask);
            GameLoop.Current.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out _, 100f, mask);
            GameLoop.Current.Physics.CapsuleCastNonAlloc(Vector3.Zero, Vector3.UnitY, 0.45f, Vector3.UnitZ, hits, 100f, mask);
            GameLoop.Current.Physics.OverlapSphereNonAlloc(new Vector3(0, 0, 8), 5f, cols, mask);
        }
        // Warm up past lazy growth and the JIT's first tiers before measuring. The runtime itself may still
        // allocate a few KB once on this thread while methods tier up in the background (seen in one run of
        // several with the whole assembly running), so of three rounds one must be clean: an allocation of ours
        // would be in every round.
        for (int i = 0; i < 50; i++) Run();
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Run();
            // The counter covers only this thread, and the smallest of the three rounds is kept.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void AFirstQueryOverAHeapAllocatesNothing()
    {
        // The hero looks for a place to dance among a heap of fallen figures once, at the win.
        using var host = Host();
        Sphere("alone", new Vector3(20, 0, 0), 0.2f, "Enemies");
        // Lays out 10 by 10 by 3 spheres at a spacing of 0.1, so they overlap one another heavily.
        for (int i = 0; i < 300; i++) Sphere($"bone{i}", new Vector3(i % 10 * 0.1f, i / 100 * 0.1f, i / 10 % 10 * 0.1f), 0.2f, "Enemies");
        var cols = new Collider[8];
        int mask = LayerMask.GetMask("Enemies");
        // Warms up the same call on a spot with a single sphere, so the measured query is the
        // first to meet the heap.
        GameLoop.Current.Physics.OverlapSphereNonAlloc(new Vector3(20, 0, 0), 1f, cols, mask);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = GameLoop.Current.Physics.OverlapSphereNonAlloc(new Vector3(0.5f, 0.1f, 0.5f), 2f, cols, mask);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All 300 spheres are within reach, so the query must also cope with far more candidates
        // than its 8 slots.
        Assert.Equal(cols.Length, n);
    }

    /// <summary>
    /// The first three numbers are the query point and the last three the expected one, both as
    /// offsets from the node. The second box row starts inside the shape, where the point comes
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData("box", 3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData("box", 0.2f, 0.1f, 0f, 0.2f, 0.1f, 0f)]
    [InlineData("sphere", 0f, 4f, 0f, 0f, 1f, 0f)]
    [InlineData("capsule", 0f, 5f, 0f, 0f, 2f, 0f)]
    [InlineData("capsule", 3f, 0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void ClosestPointLiesOnTheShape(string shape, float px, float py, float pz, float ex, float ey, float ez)
    {
        using var host = Host();
        var node = new Node(shape);
        node.Position = new Vector3(10, 0, 0);
        // Doubling the scale gives the box half-extents of 1 and the sphere a radius of 1. The
        // capsule gets a radius of 0.5 and a half-height of 2, which is why a point above it lands
        // at y = 2.
        node.LocalScale = new Vector3(2, 2, 2);
        Collider c = shape switch
        {
            "box" => node.AddComponent<BoxCollider>(),
            "sphere" => node.AddComponent<SphereCollider>(),
            _ => node.AddComponent<CapsuleCollider>(),
        };
        if (c is CapsuleCollider cap) { cap.Radius = 0.25f; cap.Height = 2f; }
        var offset = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(ex, ey, ez) + offset, c.ClosestPoint(new Vector3(px, py, pz) + offset), new Vec3Comparer(1e-4f));
        Assert.True(c.Bounds.Contains(c.ClosestPoint(new Vector3(px, py, pz) + offset)));
    }
}
