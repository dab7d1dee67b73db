/*
 * Checks the rotation, position and scale tweens that write to a target node. Each test sets a
 * tween up inside a HeadlessHost, moves it by hand with SetEndState, SetBeginState or SetTime, and
 * compares the node's transform with values worked out beforehand. Rotations are compared by the
 * angle between them, so different Euler triples for one orientation count as equal. Parents with
 * their own offset or turn tell local results from world ones.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using MTweens;

namespace Inkblade.Game.Tests.Tweens;

public class TargetTweenTests
{
    private static T OnNode<T>() where T : MTween, new() => new Node(typeof(T).Name).AddComponent<T>();

    private static float AngleTo(Quaternion q, Vector3 euler) => Rotations.Angle(q, Rotations.Euler(euler));

    /// <summary>
    /// The first two triples are start and end, t is the eased factor, and the last triple is the
    /// expected angles. In the second row the ends are 90 long and at right angles, so halfway
    /// along the arc each component is 90 / √2 = 63.63961.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 180, 0, 0.5f, 0, 135, 0)]
    [InlineData(90, 0, 0, 0, 90, 0, 0.5f, 63.63961f, 63.63961f, 0)] // along the great circle, not (45, 45, 0)
    [InlineData(0, 90, 0, 0, 180, 0, 1.5f, 0, 180, 0)]                 // t clamped
    public void EulerRotationSlerpsTheAngleTriples(float ax, float ay, float az, float bx, float by, float bz, float t,
        float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var tween = OnNode<MTweenRotation>();
        tween.target = tween.Node;
        tween.startRotation = new(ax, ay, az);
        tween.endRotation = new(bx, by, bz);
        tween.easingMethod = EasingMethod.Curve;
        // The curve ends at t, so SetEndState, which evaluates it at 1, hands exactly t to the
        // tween as its factor, even when t is 1.5.
        tween.currentCurve = AnimationCurve.Linear(0, 0, 1, t);
        tween.SetEndState();
        Assert.True(AngleTo(tween.Node.LocalRotation, new(ex, ey, ez)) < 0.01f);
    }

    [Fact]
    public void DefaultRotationInterpolatesTheRotationsUnclamped()
    {
        using var host = new HeadlessHost();
        var tween = OnNode<MTweenRotation>();
        tween.target = tween.Node;
        tween.rotationType = RotationType.Default;
        tween.endRotation = new(0, 90, 0);
        tween.SetTime(0.5f);
        Assert.True(AngleTo(tween.Node.LocalRotation, new(0, 45, 0)) < 0.01f);
        Assert.Equal(RotationType.Default, tween.CurrentRotationType);
    }

    [Fact]
    public void RotationInWorldSpaceCompensatesForTheParent()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent") { LocalRotation = Rotations.Euler(0, 90, 0) };
        var child = new Node("child", parent);
        var tween = OnNode<MTweenRotation>();
        tween.target = child;
        tween.space = MTweens.Space.World;
        // Equal ends make the factor irrelevant, leaving only the space conversion under test.
        tween.startRotation = tween.endRotation = new(0, 30, 0);
        tween.SetEndState();
        Assert.True(AngleTo(child.Rotation, new(0, 30, 0)) < 0.01f);
        // The parent is turned by 90 about the same axis, so a world angle of 30 needs a local
        // angle of 30 - 90 = -60.
        Assert.True(AngleTo(child.LocalRotation, new(0, -60, 0)) < 0.01f);
    }

    [Fact]
    public void PositionFollowsAnOvershootingCurveInTheChosenSpace()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent") { LocalPosition = new(10, 0, 0) };
        var child = new Node("child", parent);
        var tween = OnNode<MTweenPosition>();
        tween.target = child;
        tween.endPosition = new(1, 2, 0);
        tween.easingMethod = EasingMethod.Curve;
        tween.currentCurve = AnimationCurve.Linear(0, 0, 1, 1.2f);

        tween.SetEndState();
        // From zero, the factor 1.2 gives (1 * 1.2, 2 * 1.2) = (1.2, 2.4), past the end position.
        AssertClose(new(1.2f, 2.4f, 0), child.LocalPosition);

        tween.space = MTweens.Space.World;
        tween.SetBeginState();
        tween.SetTime(0.5f);
        // At 0.5 the curve yields 0.6. The parent's offset of 10 would show in X if the tween
        // still wrote the local position.
        AssertClose(new(0.6f, 1.2f, 0), child.Position);

        tween.space = (MTweens.Space)7; // neither: writes nothing
        var before = child.Position;
        tween.SetTime(0.75f);
        Assert.Equal(before, child.Position);
    }

    [Fact]
    public void ScaleIsLocalAndUnclamped()
    {
        using var host = new HeadlessHost();
        var tween = OnNode<MTweenScale>();
        tween.target = tween.Node;
        tween.startScale = Vector3.One;
        tween.endScale = new(2, 3, 1);
        tween.easingMethod = EasingMethod.EaseOut;
        tween.easingType = EasingType.Linear;
        tween.SetTime(0.5f);
        // X goes 1 + 1 * 0.5 = 1.5 and Y goes 1 + 2 * 0.5 = 2, while Z has equal ends and stays at
        // 1.
        AssertClose(new(1.5f, 2f, 1f), tween.Node.LocalScale);
    }

    [Fact]
    public void AMissingOrDestroyedTargetIsLeftAlone()
    {
        using var host = new HeadlessHost();
        var tween = OnNode<MTweenPosition>();
        tween.endPosition = Vector3.One;
        tween.SetTime(0.5f); // no target: nothing to write, no error
        var gone = new Node("gone");
        tween.target = gone;
        EngineObject.Destroy(gone);
        tween.SetTime(0.75f);
        Assert.Equal(Vector3.Zero, gone.LocalPosition);
        // The tween's own state still advances although there was nothing to write to.
        Assert.Equal(MTweenState.PlayedForward, tween.CurrentState);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
