/*
 * Checks that a MeshRenderer's bounds are the axis-aligned box around its mesh after the node's
 * and its parent's transforms.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Drawing;

/// <summary>
/// For a 2 by 4 footprint, a 90 degree yaw swaps X and Z, and 45 degrees gives (2 + 4) * 0.7071 =
/// 4.2426 on both.
/// </summary>
public class RendererBoundsTests
{
    [Theory]
    [InlineData(0f, 2f, 1f, 4f)]
    [InlineData(90f, 4f, 1f, 2f)]
    [InlineData(45f, 4.2426f, 1f, 4.2426f)]
    public void MeshRendererBoundsFollowTheNodeIntoTheWorld(float yaw, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost(new HostOptions());
        var parent = new Node("p") { Position = new Vector3(10f, 0f, 0f) };
        var node = new Node("box", parent) { LocalPosition = new Vector3(0f, 1f, 0f), LocalEulerAngles = new Vector3(0f, yaw, 0f) };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Box(new Vector3(2f, 1f, 4f));
        var b = r.Bounds;
        Assert.Equal(new Vector3(10f, 1f, 0f), b.Center);
        Assert.Equal(sx, b.Size.X, 0.001f);
        Assert.Equal(sy, b.Size.Y, 0.001f);
        Assert.Equal(sz, b.Size.Z, 0.001f);
    }
}
