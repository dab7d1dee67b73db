/*
 * Checks the chain of coarser copies behind round shared meshes and how DrawList picks a level
 * from it. Figure and Part build nodes with mesh renderers, Camera aims a view at them, and
 * DrawList.Build turns the loop's renderables into batches under the loop's RenderSettings. Drawn
 * then looks through the batches for the level used for a given part. Nodes and cameras belong to
 * the running loop, so a HeadlessHost must be started before any are made.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Tests.Drawing;

public class CoarseMeshTests
{
    // A mannequin-like figure: body and limbs as shared capsules, a shared sphere for the head.
    private static void Figure(GameLoop loop, Material look, Vector3 at)
    {
        // Parts are asked for by their dimensions. The same numbers must give the same mesh
        // object, since the tests ask again later and search the batches by reference.
        var meshes = loop.SharedMeshes;
        var root = new Node("figure") { Position = at };
        Part(root, meshes.Capsule(0.15f, 0.46f, 10, 3), look, new Vector3(0f, 1.2f, 0f));
        Part(root, meshes.Sphere(0.13f, 12, 7), look, new Vector3(0f, 1.7f, 0f));
        // Four limbs side by side at x = -0.15, -0.05, 0.05 and 0.15.
        for (int k = 0; k < 4; k++) Part(root, meshes.Capsule(0.05f, 0.32f, 10, 3), look, new Vector3(k * 0.1f - 0.15f, 0.6f, 0f));
    }

    private static void Part(Node parent, Mesh mesh, Material material, Vector3 at)
    {
        var node = new Node("part", parent) { LocalPosition = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    private static Camera Camera(Vector3 from, Vector3 at)
    {
        var node = new Node("cam") { Position = from };
        node.LookAt(at);
        return node.AddComponent<Camera>();
    }

    /// <summary>
    /// Walks from the full mesh down through Coarser for each batch and returns the level found.
    /// The same level may turn up in several batches, but two different levels of one part fail the
    /// test, as does finding none.
    /// </summary>
    private static Mesh Drawn(DrawList list, Mesh fine)
    {
        Mesh? found = null;
        foreach (var b in list.Batches)
            for (var m = fine; m is not null; m = m.Coarser)
                if (ReferenceEquals(b.Mesh, m))
                {
                    Assert.True(found is null || ReferenceEquals(found, m), "one figure drew two levels of the same part");
                    found = m;
                }
        return found ?? throw new Xunit.Sdk.XunitException("the part was not drawn");
    }

    [Fact]
    public void ARoundSharedMeshHasCoarserCopiesEachCheaperAndLessTrueThanTheOneAbove()
    {
        // The shared meshes belong to the host's loop, so the host comes first even though nothing
        // is drawn here.
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var meshes = host.Loop.SharedMeshes;
        foreach (var fine in (Mesh[])[meshes.Capsule(0.05f, 0.32f, 10, 3), meshes.Sphere(0.13f, 12, 7), meshes.Cylinder(0.2f, 1f), meshes.Ring(0.4f, 0.5f)])
        {
            int levels = 0;
            float shortfall = 0f;
            // Steps down one level at a time until a mesh has no coarser copy; levels counts the
            // steps taken.
            for (var m = fine; m.Coarser is { } c; m = c, levels++)
            {
                // Each step must save at least 30 percent: under a mesh of 100 triangles the next
                // may have 70 at most.
                Assert.True(c.TriangleCount <= m.TriangleCount * 0.7f, $"{fine.Name}: {c.TriangleCount} triangles under {m.TriangleCount}");
                // The shortfall is kept on the finer mesh and describes the step to its coarser
                // copy. Starting from 0, it has to grow with each level.
                Assert.True(m.CoarserShortfall > shortfall, $"{fine.Name}: level {levels + 1} is no coarser than the one above");
                // Cutting a curve coarser may pull the width in a little, so X has a loose
                // tolerance; the height must stay practically the same.
                Assert.Equal(fine.Bounds.Extents.X, c.Bounds.Extents.X, 0.02f);
                Assert.Equal(fine.Bounds.Extents.Y, c.Bounds.Extents.Y, 1e-4f);
                shortfall = m.CoarserShortfall;
            }
            Assert.True(levels >= 1, $"{fine.Name} has no coarser copy");
        }
        // A box has no curve to cut coarser.
        Assert.Null(meshes.Box(Vector3.One).Coarser);

        var capsule = meshes.Capsule(0.05f, 0.32f, 10, 3);
        // Releasing the full mesh has to release its coarser copies too.
        capsule.Release();
        for (var m = capsule.Coarser; m is not null; m = m.Coarser) Assert.True(m.IsReleased);
    }

    [Theory]
    // Near (a few metres, a part many pixels across): the full mesh; far: a coarser one.
    [InlineData(3f, false)]
    [InlineData(40f, true)]
    public void AFarFigureIsDrawnWithCoarserPartsANearOneWithTheFullOnes(float distance, bool coarse)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var loop = host.Loop;
        var look = new Material(Shaders.Lit, "red") { Color = new Color(0.9f, 0.2f, 0.2f) };
        Figure(loop, look, new Vector3(0f, 0f, distance));
        // Looks toward the figure from its own side of the scene, so distance alone decides how
        // large the parts appear.
        var camera = Camera(new Vector3(0f, 1.5f, 0f), new Vector3(0f, 1f, distance));
        var settings = RenderSettings.Of(loop);
        // Meshes only: no part as a card.
        settings.CardBelowPixels = 0f;
        var list = new DrawList();
        var limb = loop.SharedMeshes.Capsule(0.05f, 0.32f, 10, 3);
        var head = loop.SharedMeshes.Sphere(0.13f, 12, 7);

        list.Build(loop.Renderables, settings, camera);
        // Any level other than the full mesh counts as coarse; which one is left open.
        Assert.Equal(coarse, !ReferenceEquals(Drawn(list, limb), limb));
        Assert.Equal(coarse, !ReferenceEquals(Drawn(list, head), head));
        // Kept before the settings change, as the next Build refills the same list.
        int triangles = list.Triangles;

        // Drawn one by one, or with no error allowed, every part is its full mesh.
        settings.CoarseMeshError = 0f;
        list.Build(loop.Renderables, settings, camera);
        Assert.Same(limb, Drawn(list, limb));
        // For the far figure the full meshes must cost more triangles than before. The near one
        // was drawn in full already, so its count must not move.
        Assert.True(coarse ? list.Triangles > triangles : list.Triangles == triangles, $"{list.Triangles} full against {triangles}");
        // Takes the default error from a fresh RenderSettings, so that only the switch to drawing
        // one by one can bring back the full mesh.
        settings.CoarseMeshError = new RenderSettings().CoarseMeshError;
        settings.InstancedDrawing = false;
        list.Build(loop.Renderables, settings, camera);
        Assert.Same(head, Drawn(list, head));
    }

    [Fact]
    public void ACrowdStretchingAwayStaysAFewCallsAndSendsFewerTrianglesAFigure()
    {
        (int Calls, float TrianglesAFigure) Crowd(int count)
        {
            // Each crowd gets its own host, disposed on return, so the figures of one count do not
            // turn up in the next.
            using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
            var loop = host.Loop;
            var look = new Material(Shaders.Lit, "red");
            // Rows of eight, as a crowd level lays them out, all in view.
            for (int i = 0; i < count; i++)
            {
                // The last row may be short and is centred by its own length. With 30 figures,
                // number 29 is in row 3 with inRow = 6, so x = (5 - 2.5) * 1.3 = 3.25 and z = 4 +
                // 4.8 = 8.8.
                int row = i / 8, inRow = Math.Min(8, count - row * 8);
                Figure(loop, look, new Vector3((i % 8 - (inRow - 1) / 2f) * 1.3f, 0f, 4f + row * 1.6f));
            }
            var camera = Camera(new Vector3(0f, 12f, -8f), new Vector3(0f, 0f, 8f));
            var list = new DrawList();
            // The coarse copies alone: at these sizes every part of every row would be a card.
            var settings = RenderSettings.Of(loop);
            settings.CardBelowPixels = 0f;
            list.Build(loop.Renderables, settings, camera);
            // The cast keeps the fraction, which integer division would drop.
            return (list.DrawCalls, list.Triangles / (float)count);
        }
        var three = Crowd(3);
        var thirty = Crowd(30);
        var sixty = Crowd(60);
        // Three part meshes, each at the few levels the rows' distances ask for.
        Assert.InRange(sixty.Calls, three.Calls, 3 * three.Calls);
        // Thirty figures reach less far than sixty, so their call count must fall between the two
        // others.
        Assert.InRange(thirty.Calls, three.Calls, sixty.Calls);
        // Rows farther away use coarser parts, which brings the average per figure down as the
        // crowd grows.
        Assert.True(sixty.TrianglesAFigure < three.TrianglesAFigure, $"{sixty.TrianglesAFigure} triangles a figure at 60 against {three.TrianglesAFigure} at 3");
    }
}
