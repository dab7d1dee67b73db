/*
 * Checks when DrawList.Build replaces a renderer's mesh with a flat card of two triangles. Each
 * test fills a scene through Part, builds the list from the loop's renderables, settings and a
 * camera, and counts the batches by shader. The same DrawList is then rebuilt with one setting
 * changed at a time, so the difference comes from that setting. Screen size is fixed in the host
 * options because the card limit for lit parts is in pixels.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.Tests.Drawing;

public class PartCardTests
{
    /// <summary>
    /// Assigns SharedMaterial and not Material, so parts given the same material keep one instance
    /// between them and can be drawn together.
    /// </summary>
    private static MeshRenderer Part(Node parent, Mesh mesh, Material material, Vector3 at, Vector3? scale = null)
    {
        var node = new Node("part", parent) { LocalPosition = at, LocalScale = scale ?? Vector3.One };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Stands at height 1.5 and looks slightly down along +Z, where the parts are placed.
    /// </summary>
    private static Camera Camera()
    {
        var node = new Node("cam") { Position = new Vector3(0f, 1.5f, 0f) };
        node.LookAt(new Vector3(0f, 1f, 20f));
        return node.AddComponent<Camera>();
    }

    /// <summary>
    /// Calls counts lit card batches and Copies the renderers inside them, while Triangles covers
    /// the whole list, meshes included.
    /// </summary>
    private static (int Calls, int Copies, int Triangles) Cards(DrawList list)
    {
        int calls = 0, copies = 0;
        foreach (var b in list.Batches)
            if (b.Shader == DrawShader.LitFlatCard)
            {
                Assert.Equal(DrawPass.Opaque, b.Pass);
                calls++;
                copies += b.Count;
            }
        return (calls, copies, list.Triangles);
    }

    [Fact]
    public void SmallLitCapsulesAndSpheresBecomeCardsOfTwoTrianglesWhatNeedsItsMeshKeepsIt()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var loop = host.Loop;
        var meshes = loop.SharedMeshes;
        var look = new Material(Shaders.Lit, "red");
        var capsule = meshes.Capsule(0.05f, 0.32f, 10, 3);
        var sphere = meshes.Sphere(0.13f, 12, 7);
        // Parent of the distant parts: at 30 units these small shapes fall under the pixel limit.
        var far = new Node("far") { Position = new Vector3(0f, 0f, 30f) };
        // Far and small, in four copies over two shapes: two cards' calls.
        for (int i = 0; i < 2; i++)
        {
            Part(far, capsule, look, new Vector3(i * 0.3f, 1f, 0f));
            Part(far, sphere, look, new Vector3(i * 0.3f, 1.5f, 0f));
        }
        // Far but what a card cannot stand for: squashed, see-through, textured, showing a silhouette, a box.
        Part(far, capsule, look, new Vector3(1f, 1f, 0f), new Vector3(2f, 1f, 1f));
        Part(far, capsule, new Material(Shaders.Lit, "glass") { Blend = BlendMode.Transparent, Color = new Color(1f, 1f, 1f, 0.5f) }, new Vector3(1.3f, 1f, 0f));
        Part(far, capsule, new Material(Shaders.Lit, "cloth") { MainTexture = Texture.BlobShadow }, new Vector3(1.6f, 1f, 0f));
        // The silhouette is set on the renderer, so this part still shares its material with those
        // that become cards.
        Part(far, capsule, look, new Vector3(1.9f, 1f, 0f)).SilhouetteWhenHidden = new Color(0f, 0f, 0f, 0.5f);
        Part(far, meshes.Box(new Vector3(0.1f)), look, new Vector3(2.2f, 1f, 0f));
        // Near and big: the mesh.
        Part(new Node("near"), sphere, look, new Vector3(0f, 1f, 2f));

        var settings = RenderSettings.Of(loop);
        var list = new DrawList();
        var camera = Camera();
        list.Build(loop.Renderables, settings, camera);
        var (calls, copies, triangles) = Cards(list);
        // One batch for the capsules and one for the spheres, each with two copies. Any excluded
        // part turning into a card would raise the 4.
        Assert.Equal((2, 4), (calls, copies));
        // Rebuilds with the settings as they stand at the call, checks that no lit card is left
        // and returns the new triangle total.
        int cardsOff()
        {
            list.Build(loop.Renderables, settings, camera);
            Assert.Equal(0, Cards(list).Copies);
            return list.Triangles;
        }

        // Two triangles a card, where the coarsest meshes would send dozens.
        settings.CardBelowPixels = 0f;
        int meshesOnly = cardsOff();
        // A card costs 2 triangles, so each of the four meshes must cost at least 18 for the total
        // to grow by 4 * 16 = 64.
        Assert.True(meshesOnly >= triangles + 4 * 16, $"{triangles} triangles with cards against {meshesOnly}");

        // One by one every renderer is its own mesh.
        settings.CardBelowPixels = new RenderSettings().CardBelowPixels;
        settings.InstancedDrawing = false;
        cardsOff();
        // With the sun's shadow map on, lit parts take the shadowed shader, which has no card.
        settings.InstancedDrawing = true;
        // Cards are allowed again by both settings here, so only the shadowMaps argument can keep
        // them out.
        list.Build(loop.Renderables, settings, camera, shadowMaps: true);
        Assert.Equal(0, Cards(list).Copies);
    }

    [Fact]
    public void AnUntexturedUnlitRingIsOneQuadAtAnySizeDrawnOneByOneItIsItsMesh()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var loop = host.Loop;
        var ring = loop.SharedMeshes.Ring(0.4f, 0.5f);
        var glass = new Material(Shaders.Unlit, "ring") { Blend = BlendMode.Transparent, Color = new Color(1f, 0f, 0f, 0.75f) };
        // One near, one far, and one textured, which keeps its mesh.
        Part(new Node("near"), ring, glass, new Vector3(0f, 0f, 3f));
        Part(new Node("far"), ring, glass, new Vector3(0f, 0f, 30f));
        Part(new Node("textured"), ring, new Material(Shaders.Unlit, "decal") { Blend = BlendMode.Transparent, MainTexture = Texture.BlobShadow }, new Vector3(1f, 0f, 10f));
        var settings = RenderSettings.Of(loop);
        var list = new DrawList();
        var camera = Camera();

        list.Build(loop.Renderables, settings, camera);
        int cards = 0, meshes = 0;
        foreach (var b in list.Batches)
        {
            Assert.Equal(DrawPass.Transparent, b.Pass);
            if (b.Shader == DrawShader.UnlitFlatRingCard) cards += b.Count;
            else meshes += b.Count;
        }
        // Counts renderers and not batches, so it holds however the two card rings are grouped.
        Assert.Equal((2, 1), (cards, meshes));
        // Two cards give 4 triangles, and the textured ring may add no more than its full mesh.
        // The strict comparison with + 1 means at most that sum.
        Assert.True(list.Triangles < 2 * 2 + ring.TriangleCount + 1, $"{list.Triangles} triangles");

        // Without instancing the rings keep their meshes too.
        settings.InstancedDrawing = false;
        list.Build(loop.Renderables, settings, camera);
        foreach (var b in list.Batches) Assert.NotEqual(DrawShader.UnlitFlatRingCard, b.Shader);
    }
}
