/*
 * Checks that CameraShaker offsets its node's local pose while shakes run and leaves the right
 * rest pose when they end. Rig builds a host, a parent node and a camera with the shaker; the
 * tests then start shakes with ShakeOnce and step frames. ActiveShakes tells how many are still
 * running.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Effects;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Effects;

public class CameraShakerTests
{
    /// <summary>
    /// The parent is moved off the origin, so mixing up local and world positions would show. The
    /// caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, CameraShaker shaker) Rig(Vector3 position, Quaternion rotation)
    {
        var host = new HeadlessHost(new Hosting.HostOptions { Seed = 3 });
        var rig = new Node("rig") { Position = new Vector3(0, 5, -8) };
        var cam = new Node("camera", rig) { LocalPosition = position, LocalRotation = rotation };
        return (host, cam.AddComponent<CameraShaker>());
    }

    [Fact]
    public void AShakeMovesTheCameraAndReturnsExactlyToRest()
    {
        var rest = Rotations.Euler(30, 10, 0);
        var (host, shaker) = Rig(new Vector3(0.3f, 1, 2), rest);
        using var _ = host;
        var node = shaker.Node;
        rest = node.LocalRotation; // as the node stores it
        shaker.ShakeOnce(3.5f, 100, 0.05f, 0.2f);

        // Keeps the largest offset over 10 frames, as a single frame may happen to pass close to
        // rest.
        float maxOffset = 0, maxAngle = 0;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(node.LocalPosition, new Vector3(0.3f, 1, 2)));
            maxAngle = MathF.Max(maxAngle, Rotations.Angle(node.LocalRotation, rest));
        }
        Assert.True(maxOffset > 0.01f, $"position offset {maxOffset}");
        Assert.True(maxAngle > 0.2f, $"rotation offset {maxAngle}");

        // The shake lasts 0.05 + 0.2 = 0.25 s, so this step runs past its end.
        host.StepSeconds(0.3f);
        Assert.Equal(0, shaker.ActiveShakes);
        // Compared without tolerance: any leftover offset would let the camera drift a little with
        // each shake.
        Assert.Equal(new Vector3(0.3f, 1, 2), node.LocalPosition);
        Assert.Equal(rest, node.LocalRotation);
    }

    [Fact]
    public void OverlappingShakesAddUpAndRunOnRealTimeInAHitStop()
    {
        var (host, shaker) = Rig(Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        host.Time.TimeScale = 0f;
        // A shake lasts for its fade-in plus its fade-out, here 1 s and 1.5 s. After 1.05 s one
        // remains, and after 1.55 s none, although scaled time stands still.
        shaker.ShakeOnce(2, 20, 0, 1);
        shaker.ShakeOnce(2, 20, 0.5f, 1);
        Assert.Equal(2, shaker.ActiveShakes);
        host.StepSeconds(1.05f);
        Assert.Equal(1, shaker.ActiveShakes); // the first ended after its second of real time
        host.StepSeconds(0.5f);
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(Vector3.Zero, shaker.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, shaker.Node.LocalRotation);
    }

    [Fact]
    public void APoseSetByOthersMidShakeBecomesTheRest()
    {
        var (host, shaker) = Rig(Vector3.Zero, Quaternion.Identity);
        using var _ = host;
        shaker.ShakeOnce(5, 50, 0, 0.5f);
        host.Step(5);
        // Written 5 frames into a half-second shake. The shaker must notice the foreign position
        // and end there instead of at its old rest, while the untouched rotation still returns to
        // identity.
        shaker.Node.LocalPosition = new Vector3(0, 2, 0); // the follow camera moved it
        host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(0, 2, 0), shaker.Node.LocalPosition);
        Assert.Equal(Quaternion.Identity, shaker.Node.LocalRotation);
    }

    /// <summary>
    /// In the first case both fades are 0, so the shake has no duration; in the second it has 0.2 s
    /// but no strength. Neither may count as active or move the node.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 100f, 0f, 0f)]
    [InlineData(0f, 100f, 0f, 0.2f)]
    public void AShakeWithoutDurationOrMagnitudeDoesNothing(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        var (host, shaker) = Rig(Vector3.One, Quaternion.Identity);
        using var _ = host;
        shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);
        host.Step(3);
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(Vector3.One, shaker.Node.LocalPosition);
    }
}
