/*
 * Checks that MeshScaler sets a material's texture scale from the size of its mesh. Scaled builds
 * a box with a fresh material, runs one frame so the component can do its work, and returns the
 * material for inspection.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;
using Inkblade.Game.Util;

namespace Inkblade.Game.Tests.Util;

public class MeshScalerTests
{
    private static Material Scaled(HeadlessHost host, Vector3 size, Texture? texture, float tilingX = 1f, float tilingY = 1f)
    {
        var material = new Material(name: "m") { MainTexture = texture };
        var node = new Node("mesh");
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(size);
        // The same material instance is returned at the end, so the tests see the scale written to
        // the shared material.
        renderer.SharedMaterial = material;
        var scaler = node.AddComponent<MeshScaler>();
        scaler.tilingScaleX = tilingX;
        scaler.tilingScaleY = tilingY;
        host.Step();
        return material;
    }

    [Fact]
    public void TilingFollowsTheWorldBoundsOfTheMesh()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new Vector2(10, 4), Scaled(host, new(10, 1, 4), Texture.White).TextureScale);
        // World X and Z are divided by the tiling factors: 6 / 2 = 3 and 2 / 0.5 = 4. The height
        // of 1 plays no part.
        Assert.Equal(new Vector2(3, 4), Scaled(host, new(6, 1, 2), Texture.White, tilingX: 2f, tilingY: 0.5f).TextureScale);
    }

    [Fact]
    public void AMaterialWithoutATextureIsLeftAlone()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Vector2.One, Scaled(host, new(10, 1, 4), texture: null).TextureScale);
    }
}
