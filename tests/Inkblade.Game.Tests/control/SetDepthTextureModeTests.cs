/*
 * Puts a box before or behind a camera and checks whether SetDepthTextureMode hands its mode to
 * that camera. The request depends on the component being enabled and on the box being drawn in
 * that frame.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Control;

namespace Inkblade.Game.Tests.Control;

public class SetDepthTextureModeTests
{
    [Theory]
    [InlineData(0f, true, DepthTextureMode.DepthNormals)]   // in view: the camera is asked
    [InlineData(0f, false, DepthTextureMode.None)]          // switched off: not drawn, not asked
    [InlineData(-60f, true, DepthTextureMode.None)]         // behind the camera: not drawn this frame
    public void AnObjectAboutToBeDrawnAsksTheCameraForItsMode(float z, bool enabled, DepthTextureMode expected)
    {
        using var t = new TestHost();
        // Looks along +Z from -10, so a box at 0 is ten units ahead and one at -60 is fifty
        // behind.
        var camera = new Node("Camera") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        var thing = new Node("Thing") { Position = new Vector3(0, 0, z) };
        var renderer = thing.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshFactory.Box(1f);
        var asker = thing.AddComponent<SetDepthTextureMode>();
        asker.mode = DepthTextureMode.DepthNormals;
        asker.Enabled = enabled;

        t.Host.Step(2);
        Assert.Equal(expected, camera.DepthTextureMode);
    }
}
