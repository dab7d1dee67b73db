/*
 * Checks the camera rig: the offset and yaw of each mode, following a target within edges, the
 * flight between stages, and the zoom around a finisher. A test starts a host, takes a fresh rig
 * from Rig, sets its fields, and steps the host by known frame lengths so that the expected
 * positions can be worked out by hand. Started comes before Rig where the mode or the dampings
 * come from the publisher's config; the tests of default edges and zoom length use a plain
 * TestHost. Several tests slow the host's time scale to tell scaled time from real time.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using MTweens;

namespace Inkblade.Game.Tests.Control;

public class CameraBehaviourTests
{
    /// <summary>
    /// One frame at 60 per second, which the expected values below are built on.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A host with the publisher SDK up, so the remote camera values can be tuned.</summary>
    private static (TestHost t, VelmoraGameConfig config) Started(bool newCameraMode = false)
    {
        var t = new TestHost();
        VelmoraApp.init();
        // Initialization finishes while the host steps, and the config is fetched after that. The
        // same config object is returned, so a test can set further values on it.
        t.Host.StepUntil(() => PublisherSdk.IsInitialized, 1f);
        var config = PublisherSdk.GetGameConfig<VelmoraGameConfig>();
        config.isNewCameraModeEnabled = newCameraMode ? 1 : 0;
        return (t, config);
    }

    /// <summary>
    /// Call it after the config is set: the mode test reads offset and yaw straight away, without a
    /// step in between.
    /// </summary>
    private static CameraBehaviour Rig() => Template.Load("Templates/Level/CameraRig").Instantiate<CameraBehaviour>()!;

    /// <summary>
    /// The small default tolerance takes up float rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, 0f, 25f, -30f, 0f)]
    [InlineData(true, 0f, 30f, -40f, 315f)]
    public void CameraModePicksTheOffsetAndTheYaw(bool newMode, float x, float y, float z, float yaw)
    {
        var (t, _) = Started(newMode);
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var _t = t;
        var rig = Rig();

        Assert.Equal(new Vector3(x, y, z), rig.MainCamera!.Node.LocalPosition);
        Assert.Equal(yaw, rig.Node.EulerAngles.Y, 3);
        Assert.NotNull(rig.Shaker);
    }

    // Gap to the target (6, 3, 12); remote dampings right 0.5, forward 1, up 2. A rig turned by 90° has its
    // right along world −Z and its forward along world +X, so the dampings swap between x and z.
    [Theory]
    [InlineData(0f, false, 1f, 0.5f, 1f)]
    [InlineData(0f, true, 2f, 0.5f, 1f)]
    [InlineData(90f, false, 1f, 1f, 0.5f)]
    public void FollowClosesEachAxisByItsOwnDamping(float yaw, bool zooming, float scale, float kx, float kz)
    {
        var (t, config) = Started();
        using var _t = t;
        config.cameraMoveRightDamping = 0.5f;
        config.cameraMoveForwardDamping = 1f;
        config.cameraMoveUpDamping = 2f;
        var rig = Rig();
        rig.Node.Rotation = Rotations.Euler(0f, yaw, 0f);
        // While this is set the follow step doubles, as the scale of 2 in the second case shows.
        rig.isZoomEnabled = zooming;
        var target = new Node("target") { Position = new Vector3(6f, 3f, 12f) };
        rig.StartFollowingTarget(target);

        t.Host.Step(1, Frame);

        // Each axis moves by gap * damping * frame. Unturned that is 6 * 0.5 / 60 = 0.05 in x, 3 *
        // 2 / 60 = 0.1 in y and 12 * 1 / 60 = 0.2 in z; turned by 90° it is 0.1 on all three.
        var step = Frame * scale;
        AssertNear(new Vector3(6f * kx * step, 3f * 2f * step, 12f * kz * step), rig.Node.Position);
    }

    [Fact]
    public void LongFrameSnapsAndEdgesHoldOnlyTheGroundAxes()
    {
        var (t, config) = Started();
        using var _t = t;
        // 40 times a frame of 1/30 is about 1.33, more than the whole gap. The rig has to stop on
        // the target instead of overshooting it.
        config.cameraMoveRightDamping = config.cameraMoveForwardDamping = config.cameraMoveUpDamping = 40f;
        var rig = Rig();
        var target = new Node("target") { Position = new Vector3(1f, 7f, -2f) };
        rig.StartFollowingTarget(target);

        t.Host.Step(1, 1f / 30f);
        AssertNear(target.Position, rig.Node.Position);

        var xMax = new Node("xMax") { Position = new Vector3(3f, 0f, 0f) };
        rig.SetCameraEdgePosition(new EdgeCameraPosition(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -5f), Vector3.Zero, new Vector3(-3f, 0f, 0f))
        {
            xMaxEdge = xMax,
        });
        // The target goes beyond the limits in x and z and changes height too.
        target.Position = new Vector3(10f, 9f, -20f);
        t.Host.Step(1, 1f / 30f);
        // x stops at 3, where the xMaxEdge node stands, and z at -5, while the height follows
        // freely to 9.
        AssertNear(new Vector3(3f, 9f, -5f), rig.Node.Position);

        // The final finisher lets the rig leave them.
        rig.RunFinisherAnimations(true);
        Assert.Null(rig.currentEdgePositions);
        t.Host.Step(1, 1f / 30f);
        AssertNear(target.Position, rig.Node.Position);
    }

    [Fact]
    public void DefaultEdgesComeFromTheGameplaySettings()
    {
        using var t = new TestHost();
        // The settings are changed before SetDefaultEdges runs, so the rig has to show these
        // values and not the shipped ones.
        var settings = Inkblade.Game.Levels.GameSettings.Instance;
        settings.xMaxEdge = new Vector3(4f, 0f, 0f);
        settings.zMinEdge = new Vector3(0f, 0f, -6f);
        var rig = Rig();

        rig.SetDefaultEdges();

        Assert.Equal(new Vector3(4f, 0f, 0f), rig.currentEdgePositions!.XMaxEdge);
        Assert.Equal(new Vector3(0f, 0f, -6f), rig.currentEdgePositions.ZMinEdge);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FlightBetweenStagesRunsOnScaledTimeAndCallsBackOnArrival(bool newMode)
    {
        var (t, _) = Started(newMode);
        using var _t = t;
        var rig = Rig();
        var start = rig.Node.Position;
        var destination = new Vector3(10f, 0f, 20f);
        int calls = 0;
        Vector3 atCall = default;
        // At half speed one real second moves the flight on by half a second, which is the
        // midpoint checked below. A flight on real time would have arrived by then.
        t.Host.Time.TimeScale = 0.5f;

        // The callback counts its calls and notes the rig's position, to show that it runs once
        // and after the rig has reached the exact destination.
        rig.MoveToDestination(destination, () => { calls++; atCall = rig.Node.Position; });
        t.Host.StepSeconds(1f, Frame);
        Assert.Equal(0, calls);
        AssertNear(Vector3.Lerp(start, destination, 0.5f), rig.Node.Position, 0.05f);

        var stop = new Node("stage point") { Position = destination };
        // A target set during the flight must not disturb it. After the landing the new camera
        // mode has dropped the target, while the other mode still follows it.
        rig.StartFollowingTarget(stop);
        // 2.1 real seconds have now passed, 1.05 scaled, just beyond the end of the flight.
        t.Host.StepSeconds(1.1f, Frame);

        Assert.Equal(1, calls);
        Assert.Equal(destination, atCall);
        AssertNear(destination, rig.Node.Position);
        Assert.Equal(newMode ? null : stop, rig.FollowingTarget);
    }

    [Theory]
    [InlineData(false, false, 1.5f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, false, 0.9f)]
    [InlineData(true, true, 2.5f)]
    public void ZoomDurationIsTheThreePhasesOrTheDanceDelay(bool tuned, bool isFinal, float expected)
    {
        using var t = new TestHost();
        var rig = Rig();
        if (tuned)
        {
            rig.zoomForwardDuration = 0.2f;
            rig.zoomStayDuration = 0.3f;
            rig.defaultZoomBackwardDuration = 0.4f;
            rig.fortniteDanceDelay = 2.5f;
        }

        // An ordinary finisher adds the phases, 0.2 + 0.3 + 0.4 = 0.9 when tuned. The final one
        // takes the dance delay alone, 2.5.
        Assert.Equal(expected, rig.GetZoomDuration(isFinal), 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinisherZoomsInHoldsAndReturnsToTheOffsetOnRealTime(bool newMode)
    {
        var (t, _) = Started(newMode);
        using var _t = t;
        var rig = Rig();
        var offset = new Vector3(4f, 25f, -30f);
        rig.currentTargetOffset = offset;
        rig.zoomCoefficient = 0.5f; // the shipped rig tunes its own
        // At this scale the whole test covers less than a tenth of a scaled second, so the zoom
        // can finish only if it runs on real time.
        t.Host.Time.TimeScale = 0.05f;

        rig.RunFinisherAnimations(false);
        t.Host.StepSeconds(0.75f, Frame);
        // After 0.75 seconds the camera is in the hold, at the offset times the zoom coefficient.
        Assert.Equal(offset * 0.5f, rig.MainCamera!.Node.LocalPosition);
        Assert.True(rig.isZoomEnabled);

        t.Host.StepSeconds(0.6f, Frame);
        // 1.35 seconds are still inside the default length of 1.5; the next step goes to 1.55 and
        // past its end.
        Assert.True(rig.isZoomEnabled);
        t.Host.StepSeconds(0.2f, Frame);

        // In the new mode the return also sets the sideways part of the offset to zero.
        var back = newMode ? offset with { X = 0f } : offset;
        Assert.False(rig.isZoomEnabled);
        Assert.Equal(back, rig.currentTargetOffset);
        Assert.Equal(back, rig.MainCamera.Node.LocalPosition);
    }

    [Fact]
    public void FinalFinisherZoomsOutSlowerToTheAfterFinishOffsetAndTurnsTheRig()
    {
        var (t, _) = Started();
        using var _t = t;
        var rig = Rig();
        rig.afterFinisherZoomCoefficient = 2f;
        rig.afterFinishAdditionalCameraOffset = new Vector3(0f, 5f, 0f);
        var rotator = rig.Node.AddComponent<MTweenRotation>();
        rotator.target = rig.Node;
        rotator.endRotation = new Vector3(0f, 30f, 0f);
        // The turn has to keep real time, as the zoom does.
        rotator.ignoreTimeScale = true;
        rig.rotator = rotator;
        var offset = rig.currentTargetOffset;

        rig.RunFinisherAnimations(true);
        t.Host.StepSeconds(0.4f, Frame);
        // The rotator waits while the zoom-in is under way.
        Assert.False(rotator.IsPlaying);
        t.Host.StepSeconds(2.5f, Frame);
        // At 2.9 seconds the final zoom still runs, and by 3.1 it is over, about twice the length
        // of an ordinary one.
        Assert.True(rig.isZoomEnabled);
        t.Host.StepSeconds(0.2f, Frame);

        Assert.False(rig.isZoomEnabled);
        // The extra offset is added before the factor is applied: (0, 25, -30) becomes (0, 30,
        // -30) and then (0, 60, -60). The other order would give a height of 55.
        AssertNear((offset + new Vector3(0f, 5f, 0f)) * 2f, rig.currentTargetOffset);
        // The rotator played its turn, on a base that took in the rig's yaw as the zoom-out began.
        Assert.InRange(rig.Node.EulerAngles.Y, 30f, 50f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShippedRigTurnsTheViewRoundItsPointAfterTheLastFinisherWithoutAJump(bool newMode)
    {
        var (t, _) = Started(newMode);
        using var _t = t;
        var rig = Rig();
        rig.Node.Position = new Vector3(3f, 0f, 5f);
        var camera = rig.MainCamera!.Node;
        // Heading in degrees, 0 along +z and growing towards +x. The view turns from about 0 to
        // 32, or from -45 to -13 in the new mode, so it stays clear of the wrap at 180 and plain
        // differences will do.
        static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        float startYaw = Yaw(camera.Forward), last = startYaw, biggestStep = 0f;
        float startReach = Flat(camera.Position - rig.Node.Position);

        rig.RunFinisherAnimations(true);
        // 240 frames are 4 seconds, enough for the whole final zoom and the turn.
        for (int frame = 0; frame < 240; frame++)
        {
            t.Host.Step(1, Frame);
            float yaw = Yaw(camera.Forward);
            // Keeps the largest change between two frames, which would expose a jump that the end
            // position alone hides.
            biggestStep = MathF.Max(biggestStep, MathF.Abs(yaw - last));
            last = yaw;
        }

        // The camera swung round the rig's point by the rotator's turn, smoothly, and the rig itself did not turn.
        Assert.InRange(last - startYaw, 31f, 33f);
        Assert.True(biggestStep < 1.5f, $"the view jumped {biggestStep} degrees in one frame");
        Assert.Equal(newMode ? 315f : 0f, rig.Node.EulerAngles.Y, 1f);
        // The same horizontal distance at the end shows that the camera circled the rig's point
        // and did not slide away from it.
        Assert.Equal(startReach, Flat(camera.Position - rig.Node.Position), 0.05f);
    }

    /// <summary>
    /// Leaves the height out, so a change in camera height does not count as a change of reach.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
