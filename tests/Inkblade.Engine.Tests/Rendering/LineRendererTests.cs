/*
 * Checks the ribbon that LineRenderer.Build writes into a dynamic Mesh, and the Gradient that
 * colours it. Build takes the mesh and a RenderView directly, so no frame has to run; the tests
 * set positions, widths and modes, then read the vertex arrays back. Vertices come in pairs, one
 * pair for each line point, so point i owns vertices 2i and 2i + 1. The two gradient theories call
 * Evaluate without a renderer or a host.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Drawing;

public class LineRendererTests
{
    /// <summary>
    /// Looks straight down from height 10, so a line lying in the XZ plane is seen face on.
    /// </summary>
    private static readonly RenderView TopDown = new(new Vector3(0, 10, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);

    [Fact]
    public void RibbonHasTheWidthAndOpacityAlongItsLength()
    {
        using var host = new HeadlessHost(new HostOptions());
        var line = new Node("line").AddComponent<LineRenderer>();
        line.StartWidth = 1f;
        line.EndWidth = 0.2f;
        var g = new Gradient();
        // The alpha keys hold the value first and the time second, and the colour list may be
        // empty.
        g.SetKeys([], [new(0f, 0f), new(1f, 0.5f), new(0.4f, 1f)]);
        line.ColorGradient = g;
        line.SetPositions([new(0, 0, 0), new(0, 0, 5), new(0, 0, 10)]);

        var mesh = new Mesh(0, 0, dynamic: true);
        line.Build(mesh, TopDown);

        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(4, mesh.TriangleCount);
        Assert.Equal(1f, Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 4);
        // The middle point is 5 of 10 units along, so its width is halfway from 1 to 0.2, which is
        // 0.6.
        Assert.Equal(0.6f, Vector3.Distance(mesh.Positions[2], mesh.Positions[3]), 4);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Positions[4], mesh.Positions[5]), 4);
        Assert.Equal(0, mesh.Colors[0].a);
        Assert.Equal(255, mesh.Colors[2].a);
        // Vertex 5 belongs to the last point, where alpha 0.4 becomes 0.4 * 255 = 102.
        Assert.Equal(102, mesh.Colors[5].a);
    }

    [Fact]
    public void FlatAlignmentLiesInTheNodePlaneWhateverTheCamera()
    {
        using var host = new HeadlessHost(new HostOptions());
        // A 90 degree turn about X stands the node's Z axis upright, so a ribbon lying across that
        // axis is horizontal and keeps Y at 0.1.
        var node = new Node("line") { EulerAngles = new Vector3(90f, 0f, 0f) };
        var line = node.AddComponent<LineRenderer>();
        line.Alignment = LineAlignment.TransformZ;
        line.SetPositions([new(0, 0.1f, 0), new(3, 0.1f, 0), new(3, 0.1f, 4)]);
        var mesh = new Mesh(0, 0, dynamic: true);
        var sideView = new RenderView(new Vector3(-10, 1, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        line.Build(mesh, sideView);
        for (int i = 0; i < mesh.VertexCount; i++) Assert.Equal(0.1f, mesh.Positions[i].Y, 4);
    }

    [Fact]
    public void TiledTextureRepeatsOncePerUnitOfLength()
    {
        using var host = new HeadlessHost(new HostOptions());
        var line = new Node("line").AddComponent<LineRenderer>();
        line.SetPositions([new(0, 0, 0), new(0, 0, 2), new(0, 0, 6)]);
        var mesh = new Mesh(0, 0, dynamic: true);
        line.TextureMode = LineTextureMode.Tile;
        line.Build(mesh, TopDown);
        // Vertex 4 starts the third pair, 2 + 4 = 6 units along, so its U is 6.
        Assert.Equal(6f, mesh.Uvs[4].X, 4);
        line.TextureMode = LineTextureMode.Stretch;
        line.Build(mesh, TopDown);
        // Stretch divides by the total length: 2 / 6 at the middle point and 6 / 6 at the end.
        Assert.Equal(1f / 3f, mesh.Uvs[2].X, 4);
        Assert.Equal(1f, mesh.Uvs[4].X, 4);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.7f)]
    [InlineData(2f, 0.4f)]
    public void GradientAlphaIsLinearBetweenKeysAndHeldPastTheEnds(float t, float alpha)
    {
        var g = new Gradient();
        // The alpha keys are out of time order on purpose of the check: at 0.75 the result must
        // lie halfway between 1 and 0.4, which is 0.7.
        g.SetKeys([new(Color.Red, 0f)], [new(0.4f, 1f), new(0f, 0f), new(1f, 0.5f)]);
        Assert.Equal(alpha, g.Evaluate(t).a, 4);
        Assert.Equal(Color.Red.r, g.Evaluate(t).r);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0.125f, 0.75f, 0f, 0.25f)]
    [InlineData(0.875f, 0f, 0.75f, 0.25f)]
    [InlineData(2f, 0f, 1f, 0f)]
    public void GradientColourIsLinearBetweenKeysAndHeldPastTheEnds(float t, float r, float g, float b)
    {
        var gradient = new Gradient();
        // In time order the keys run red, blue, green, so 0.125 is a quarter of the way from red
        // to blue. With no alpha keys the result is opaque.
        gradient.SetKeys([new(Color.Green, 1f), new(Color.Red, 0f), new(Color.Blue, 0.5f)], []);
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(1f, c.a);
    }
}
