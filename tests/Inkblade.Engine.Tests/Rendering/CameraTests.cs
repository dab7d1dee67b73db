/*
 * Checks the camera's geometry: projection to screen and viewport, rays cast back, clip planes,
 * the choice of main camera and frustum culling. Each test first starts a HeadlessHost with a 540
 * by 960 screen, then builds cameras through MakeCamera, since the aspect comes from the current
 * loop's screen. Results are compared with values worked out by hand or with the input point after
 * a round trip. Near does the vector comparisons with a distance tolerance, as float matrices do
 * not return exact values.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Drawing;

public class CameraTests
{
    /// <summary>
    /// Places the node before LookAt, because the direction to the target depends on where the node
    /// stands.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f, string tag = "")
    {
        var node = new Node("cam") { Position = position, Tag = tag };
        node.LookAt(lookAt);
        var cam = node.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Compares by straight distance, so the tolerance covers the three axes together and not each
    /// one apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(540, 960, 60f)]
    [InlineData(1280, 720, 40f)]
    [InlineData(333, 1000, 90f)]
    public void WorldPointsSurviveProjectionAndRayCastBack(int width, int height, float fov)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        // Resizes after the host has started, so the camera has to follow the screen's present
        // size and not the one in the options.
        GameLoop.Current.Screen.SetSize(width, height);
        var cam = MakeCamera(new Vector3(1f, 12f, -9f), new Vector3(0f, 0f, 1f), fov);
        Vector3[] points = [new(0, 0, 0), new(2.5f, 0f, 4f), new(-3f, 1.5f, -2f), new(0.3f, 4f, 6f)];
        foreach (var p in points)
        {
            var screen = cam.WorldToScreenPoint(p);
            Assert.True(screen.Z > 0, "point should be in front of the camera");
            // The round trip needs screen.Z as well as X and Y: without the depth a pixel stands
            // for a whole line of points.
            Near(p, cam.ScreenToWorldPoint(screen));

            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Length of the way from the ray's origin to p, measured along the ray. GetPoint then
            // gives the ray's closest point to p, which equals p only if the ray really passes
            // through it.
            float along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Near(p, ray.GetPoint(along));
        }
    }

    [Fact]
    public void CentreOfTheScreenLooksStraightAhead_AlsoAfterAResize()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var cam = MakeCamera(new Vector3(0f, 10f, -8f), new Vector3(0f, 0f, 2f));
        // Seven units along the view axis, so the viewport should give the middle (0.5, 0.5) with
        // depth 7, whatever the aspect.
        var ahead = cam.Node.Position + cam.Node.Forward * 7f;
        foreach (var (w, h) in new[] { (540, 960), (1920, 1080) })
        {
            GameLoop.Current.Screen.SetSize(w, h);
            Near(new Vector3(0.5f, 0.5f, 7f), cam.WorldToViewportPoint(ahead));
            var ray = cam.ScreenPointToRay(new Vector2(w / 2f, h / 2f));
            Near(cam.Node.Forward, ray.Direction, 1e-4f);
            // Rays start on the near plane, not at the camera's own position.
            Near(cam.Node.Position + cam.Node.Forward * cam.NearClip, ray.Origin);
        }
    }

    [Fact]
    public void FieldOfViewIsVerticalAndWidthFollowsTheAspect()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        // At 90 degrees the half angle is 45, whose tangent is 1, so at depth 5 the visible
        // half-height is 5.
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, fov: 90f);
        // 45 degrees up from the axis is the top edge; sideways the edge is at aspect times that.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(0f, 5f, 5f)).Y, 4);
        Assert.Equal(0.5f, cam.WorldToViewportPoint(new Vector3(0f, 5f, 5f)).X, 4);
        float aspect = 540f / 960f;
        // 540 / 960 is 0.5625, so at depth 5 the right edge lies at x = 2.8125 and must map to 1.
        Assert.Equal(1f, cam.WorldToViewportPoint(new Vector3(5f * aspect, 0f, 5f)).X, 4);
        // +X is right on screen, +Y up (viewport origin bottom-left).
        Assert.True(cam.WorldToViewportPoint(new Vector3(1f, 0f, 5f)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0f, -1f, 5f)).Y < 0.5f);
    }

    [Fact]
    public void ProjectionMapsTheClipPlanesToTheDepthRange()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var cam = MakeCamera(new Vector3(3f, 4f, 5f), new Vector3(0f, 0f, 0f));
        cam.NearClip = 0.5f;
        cam.FarClip = 80f;
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;
        // Depth after the perspective divide for a point the given distance straight ahead; -1 is
        // the near plane and 1 the far plane.
        float Ndc(float distance)
        {
            var world = cam.Node.Position + cam.Node.Forward * distance;
            var clip = Vector4.Transform(new Vector4(world, 1f), vp);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(80f), 3);
        Assert.InRange(Ndc(10f), -1f, 1f);
    }

    [Fact]
    public void MainPrefersTheTaggedEnabledCamera()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var tagged = MakeCamera(Vector3.One, Vector3.UnitZ, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        // A disabled camera is passed over even with the tag, so the untagged one takes its place.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        EngineObject.Destroy(first.Node);
        // Lets the frame finish the Destroy. The tagged camera still exists but is disabled, so
        // Main has nothing left to return.
        host.Step();
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(0f, 0f, 0.1f, true)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(3.6f, 0f, 10f, true)]
    [InlineData(4.2f, 0f, 10f, false)]
    [InlineData(0f, 12f, 10f, false)]
    public void FrustumKeepsWhatTheScreenShowsAndDropsTheRest(float x, float y, float z, bool visible)
    {
        using var host = new HeadlessHost(new HostOptions { ScreenSize = new(540, 960) });
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, fov: 60f);
        cam.FarClip = 100f;
        // A unit box; at z = 10 the half-width seen is about 3.25 (portrait), so x = 3.6 pokes in with its
        // inner side and x = 4.2 stays out. A box across the near plane counts as seen.
        var box = new Bounds(new Vector3(x, y, z), Vector3.One);
        // Half-width at z = 10 is tan 30° × 0.5625 × 10, about 3.25. The box at 3.6 starts at 3.1
        // and is in; the one at 4.2 starts at 3.7, beyond even the 3.41 seen at its far side.
        // Half-height there is about 5.8, so y = 12 is out, and z = 2000 lies past the far plane
        // of 100.
        Assert.Equal(visible, cam.Frustum.Intersects(box));
    }
}
