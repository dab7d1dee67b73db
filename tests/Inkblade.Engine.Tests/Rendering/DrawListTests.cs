/*
 * Checks how DrawList turns renderers into batches: shared calls for equal parts, far-to-near
 * order for see-through ones, culling, and the colours and grey sent with each copy. Each test
 * starts a HeadlessHost, adds nodes and a camera, and calls Build with the loop's renderables and
 * settings. A batch is a pass plus a range, First and Count, in the list's Instances. Passes adds
 * up those ranges, while Look and AssertFarFirst read the instances inside them.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Tests.Drawing;

public class DrawListTests
{
    // A figure of four parts sharing two meshes and one material, as the game's are; the floor is its own.
    private static void Figures(int count, Material look, Material glass)
    {
        // Made once, outside the loop: the figures must share these mesh objects for their parts
        // to go out in common calls.
        var body = MeshFactory.Capsule(0.3f, 1f);
        var limb = MeshFactory.Capsule(0.1f, 0.6f);
        for (int i = 0; i < count; i++)
        {
            // Eight to a row. i / 8 is an integer division, so figure 10 stands at x = -2, z =
            // 1.5.
            var root = new Node($"figure {i}") { Position = new Vector3(i % 8 - 4f, 0f, i / 8 * 1.5f) };
            Part(root, body, look, new Vector3(0f, 1f, 0f));
            for (int k = 0; k < 3; k++) Part(root, limb, look, new Vector3(k * 0.2f - 0.2f, 0.4f, 0f));
            // A see-through ring under each figure.
            Part(root, MeshFactory.Plane(1f, 1f), glass, new Vector3(0f, 0.02f, 0f));
        }
    }

    private static void Part(Node parent, Mesh mesh, Material material, Vector3 at)
    {
        var node = new Node("part", parent) { LocalPosition = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    /// <summary>
    /// Looks down from above and behind the rows, so that all figures of the largest case are in
    /// view.
    /// </summary>
    private static Camera Camera()
    {
        var node = new Node("cam") { Position = new Vector3(0f, 14f, -10f) };
        node.LookAt(new Vector3(0f, 0f, 6f));
        return node.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(30)]
    [InlineData(60)]
    public void CopiesOfAPartGoOutInOneCallAndOneByOneEachIsItsOwn(int figures)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var loop = host.Loop;
        var camera = Camera();
        var look = new Material(Shaders.Lit, "red") { Color = new Color(0.9f, 0.2f, 0.2f) };
        var glass = new Material(Shaders.Unlit, "ring") { Blend = BlendMode.Transparent, Color = new Color(1f, 0f, 0f, 0.5f) };
        Figures(figures, look, glass);
        var settings = RenderSettings.Of(loop);
        var list = new DrawList();

        settings.InstancedDrawing = true;
        list.Build(loop.Renderables, settings, camera);
        var opaque = Passes(list, DrawPass.Opaque);
        // Body and limb: two calls for every figure in view, however many there are.
        Assert.Equal(2, opaque.Calls);
        // One body and three limbs make four copies a figure, so 30 figures give 120. The count
        // also shows that culling dropped none of them.
        Assert.Equal(figures * 4, opaque.Copies);
        // See-through things keep their far-to-near order; neighbours with the same look still share a call.
        Assert.Equal(figures, Passes(list, DrawPass.Transparent).Copies);
        AssertFarFirst(list, camera);
        // Saved now because the second Build replaces the list's contents.
        int together = list.DrawCalls;

        settings.InstancedDrawing = false;
        list.Build(loop.Renderables, settings, camera);
        // Without instancing each copy is a call of its own, so calls and copies are equal.
        Assert.Equal((figures * 4, figures * 4), (Passes(list, DrawPass.Opaque).Calls, Passes(list, DrawPass.Opaque).Copies));
        Assert.Equal(figures, Passes(list, DrawPass.Transparent).Calls);
        // The far-to-near order must hold in both modes, as blending depends on it.
        AssertFarFirst(list, camera);
        Assert.True(together < list.DrawCalls || figures < 2, $"{together} calls together against {list.DrawCalls} one by one");
    }

    [Fact]
    public void APartOutOfViewOrTurnedOffIsNotDrawn()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var loop = host.Loop;
        var camera = Camera();
        var look = new Material(Shaders.Lit, "grey");
        var mesh = MeshFactory.Box(Vector3.One);
        Part(new Node("seen"), mesh, look, new Vector3(0f, 0f, 4f));
        // The camera stands at z = -10 and looks toward larger z, so z = -40 is behind it.
        Part(new Node("behind"), mesh, look, new Vector3(0f, 0f, -40f));
        var off = new Node("off");
        Part(off, mesh, look, new Vector3(1f, 0f, 4f));
        // Only the parent is turned off; the renderer sits on its child and must drop out with it.
        off.SetActive(false);
        var list = new DrawList();
        list.Build(loop.Renderables, RenderSettings.Of(loop), camera);
        Assert.Equal((1, 1), (Passes(list, DrawPass.Opaque).Calls, Passes(list, DrawPass.Opaque).Copies));
    }

    [Fact]
    public void EachBuildReadsTheLooksAfreshAndABlockStillOverridesItsLookForItsPartOnly()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var loop = host.Loop;
        var camera = Camera();
        var settings = RenderSettings.Of(loop);
        // Grey for looks that set none themselves. The expected values below show the order: a
        // block wins over the material, and the material over this global.
        settings.SetGlobalFloat(Shaders.GreyScale, 0.5f);
        var red = new Material(Shaders.Lit, "red") { Color = new Color(1f, 0f, 0f) };
        var glass = new Material(Shaders.Unlit, "glass") { Blend = BlendMode.Transparent, Color = new Color(0f, 0f, 1f, 0.5f) };
        var mesh = MeshFactory.Box(Vector3.One);
        // Looks alternate along the row, and the middle red part has its own colour and grey.
        var parts = new MeshRenderer[5];
        for (int i = 0; i < parts.Length; i++)
        {
            var node = new Node($"part {i}");
            // Even parts are red and odd ones glass, at x = -3, -1.5, 0, 1.5 and 3. The places
            // must differ, since Look finds a part by its position.
            Part(node, mesh, i % 2 == 0 ? red : glass, new Vector3(i * 1.5f - 3f, 0f, 4f));
            // Part puts the renderer on a child node, so it is fetched from below the named one.
            parts[i] = node.GetComponentInChildren<MeshRenderer>()!;
            // Parts 0, 2 and 4 cast a shadow, which gives the three copies in one call checked
            // after the first build.
            parts[i].CastsBlobShadow = i % 2 == 0;
        }
        var block = new MaterialPropertyBlock();
        // The block changes colour and grey for its own renderer only; parts 0 and 4 share the
        // material and must stay red at 0.5.
        block.SetColor("_Color", new Color(0f, 1f, 0f));
        block.SetFloat(Shaders.GreyScale, 1f);
        parts[2].SetPropertyBlock(block);
        var list = new DrawList();

        list.Build(loop.Renderables, settings, camera);
        Assert.Equal((new Vector4(1f, 0f, 0f, 1f), 0.5f), Look(list, parts[0]));
        Assert.Equal((new Vector4(0f, 1f, 0f, 1f), 1f), Look(list, parts[2]));
        Assert.Equal((new Vector4(1f, 0f, 0f, 1f), 0.5f), Look(list, parts[4]));
        Assert.Equal((new Vector4(0f, 0f, 1f, 0.5f), 0.5f), Look(list, parts[1]));
        Assert.Equal((1, 3), Passes(list, DrawPass.BlobShadow));

        // Between frames the look changes and a caster is turned off: the next build sees both.
        red.Color = new Color(1f, 1f, 0f);
        // The material now has its own grey, which replaces the global 0.5 for the red parts. Part
        // 2 keeps the block's 1 and the glass parts keep 0.5.
        red.SetFloat(Shaders.GreyScale, 0.25f);
        // A disabled renderer loses its shadow as well, leaving parts 0 and 2 as casters.
        parts[4].Enabled = false;
        list.Build(loop.Renderables, settings, camera);
        Assert.Equal((new Vector4(1f, 1f, 0f, 1f), 0.25f), Look(list, parts[0]));
        Assert.Equal((new Vector4(0f, 1f, 0f, 1f), 1f), Look(list, parts[2]));
        Assert.Equal((new Vector4(0f, 0f, 1f, 0.5f), 0.5f), Look(list, parts[3]));
        Assert.Equal((1, 2), Passes(list, DrawPass.BlobShadow));
    }

    // The colour and grey a part goes out with, found by its place.
    private static (Vector4 Color, float Grey) Look(DrawList list, MeshRenderer part)
    {
        var at = part.Node.Position;
        foreach (var b in list.Batches)
        {
            // Searches only the passes that draw the parts themselves, so a blob shadow cannot be
            // taken for the part that casts it.
            if (b.Pass is not (DrawPass.Opaque or DrawPass.Transparent)) continue;
            for (int i = b.First; i < b.First + b.Count; i++)
                if (Vector3.Distance(list.Instances[i].Model.Translation, at) < 1e-4f)
                    return (list.Instances[i].Color, list.Instances[i].Params.X);
        }
        // A missing part fails with its name instead of returning an empty look that could be
        // misread.
        throw new Xunit.Sdk.XunitException($"{part.Node.Name} is not in the list");
    }

    /// <summary>
    /// Counts the batches of one pass as calls and sums their Count as copies; a pass with no batch
    /// gives (0, 0).
    /// </summary>
    private static (int Calls, int Copies) Passes(DrawList list, DrawPass pass)
    {
        int calls = 0, copies = 0;
        foreach (var b in list.Batches)
        {
            if (b.Pass != pass) continue;
            calls++;
            copies += b.Count;
        }
        return (calls, copies);
    }

    private static void AssertFarFirst(DrawList list, Camera camera)
    {
        var instances = list.Instances;
        // Starts at the largest float so the first ring passes, and carries on from batch to
        // batch, since the order must hold across calls too.
        float last = float.MaxValue;
        foreach (var b in list.Batches)
        {
            if (b.Pass != DrawPass.Transparent) continue;
            for (int i = b.First; i < b.First + b.Count; i++)
            {
                var at = instances[i].Model.Translation;
                // Depth along the view direction, not straight distance. The camera has no
                // sideways turn, so the rings of one row share a depth: about 16.7 for the row at
                // z = 0 and 17.9 for the one at z = 1.5.
                float depth = Vector3.Dot(at - camera.Node.Position, camera.Node.Forward);
                // The small allowance lets rings of equal depth differ by rounding.
                Assert.True(depth <= last + 1e-3f, $"a ring at depth {depth} drawn after one at {last}");
                last = depth;
            }
        }
    }
}
