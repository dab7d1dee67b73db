/*
 * Exercises CharacterJoint through small scenes stepped in a live host: holding, letting go,
 * limits, teardown and collisions between joined bodies. Several tests start from Pendulum, which
 * hangs a dynamic weight from a kinematic hook, and then change the joint through ConnectedBody,
 * whose null value detaches it. A test opens its host first, builds its bodies, steps, and then
 * judges the result by node positions or by the joint's own angles. Expected positions are
 * compared with tolerances, because the solver settles close to them and not exactly on them.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;

public class JointTests
{
    /// <summary>A dynamic weight hung from a kinematic hook by a joint at the hook.</summary>
    private static (Rigidbody hook, Rigidbody weight, CharacterJoint joint) Pendulum()
    {
        // Sphere adds a Rigidbody only for non-static kinds, so the null-forgiving access relies
        // on the kind passed here.
        var hook = Sphere("hook", new Vector3(0, 5, 0), 0.1f, kind: Kind.Kinematic).AttachedRigidbody!;
        var weight = Sphere("weight", new Vector3(0, 4, 0), 0.2f, kind: Kind.Dynamic, gravity: true).AttachedRigidbody!;
        var joint = weight.Node.AddComponent<CharacterJoint>();
        // The anchor is local to the weight: from (0, 4, 0) it lands on (0, 5, 0), the hook's
        // centre, so the joint starts without any error to correct.
        joint.Anchor = new Vector3(0, 1, 0);
        joint.Axis = Vector3.UnitY;
        joint.SwingLimit = 30f;
        joint.ConnectedBody = hook;
        return (hook, weight, joint);
    }

    [Fact]
    public void DetachedJointLetsGoAndReattachingHoldsAgain()
    {
        using var host = Host();
        var (hook, weight, joint) = Pendulum();
        host.StepSeconds(1f);
        Assert.True(joint.IsAttached);
        Assert.Equal(4f, weight.Node.Position.Y, 1);

        joint.ConnectedBody = null;
        Assert.False(joint.IsAttached);
        host.StepSeconds(0.3f);
        // At a gravity of about 9.8, 0.3 s of free fall covers roughly 0.44, which takes the
        // weight from 4 to about 3.56.
        Assert.True(weight.Node.Position.Y < 3.7f, $"free fall, at {weight.Node.Position.Y}");

        // Reattach: the joint pulls it back to its original frame under the hook.
        weight.Position = new Vector3(0, 4, 0);
        // Moving the body does not count as stopping it, so the speed gained in the fall is
        // cleared before the joint takes hold.
        weight.Velocity = Vector3.Zero;
        joint.ConnectedBody = hook;
        Assert.True(joint.IsAttached);
        host.StepSeconds(1f);
        Assert.Equal(1f, Vector3.Distance(weight.Node.Position, hook.Node.Position), 1);
        Assert.True(weight.Node.Position.Y > 3.8f);
    }

    [Fact]
    public void DestroyingAJoinedBodyWithItsJointTearsDownQuietly()
    {
        using var host = Host();
        var (hook, weight, _) = Pendulum();
        host.StepSeconds(0.2f);

        // The body goes first (it sits before the joint on the node) and takes its constraints with it.
        EngineObject.Destroy(weight.Node);
        host.Step();
        host.StepSeconds(0.2f);

        // Only errors fail the test; lines of a lower level may appear during the teardown.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(hook.IsAlive());
    }

    [Fact]
    public void SwingLimitStopsAPushedWeight()
    {
        using var host = Host();
        var (_, weight, joint) = Pendulum();
        host.StepPhysics(2);
        // Unchecked, 8 units per second would lift the weight far more than the 0.13 that a 30°
        // swing on an arm of 1 needs, so the limit has to do the stopping.
        weight.AddForce(new Vector3(8, 0, 0), ForceMode.VelocityChange);
        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            host.StepPhysics();
            // The peak is kept over all 100 steps, since the weight may have swung back by the
            // last one.
            widest = MathF.Max(widest, joint.SwingAngle);
        }
        // The lower bound proves that the push reached the 30° limit; the upper one allows a soft
        // limit some overshoot.
        Assert.InRange(widest, 25f, 36f);
        // Measures the swing again from positions alone, so a wrong SwingAngle cannot vouch for
        // itself.
        var hang = Vector3.Normalize(weight.Node.Position - new Vector3(0, 5, 0));
        Assert.True(Rotations.AngleBetween(-Vector3.UnitY, hang) < 36f);
    }

    [Fact]
    public void JoinedBodiesDoNotCollideWithEachOther()
    {
        using var host = Host();
        // Overlapping spheres would push apart if they collided.
        var a = Sphere("a", Vector3.Zero, 0.5f, kind: Kind.Dynamic).AttachedRigidbody!;
        var b = Sphere("b", new Vector3(0.4f, 0, 0), 0.5f, kind: Kind.Dynamic).AttachedRigidbody!;
        var joint = b.Node.AddComponent<CharacterJoint>();
        joint.ConnectedBody = a;
        host.StepPhysics(20);
        Assert.Equal(0.4f, Vector3.Distance(a.Node.Position, b.Node.Position), 2);

        EngineObject.Destroy(joint);
        host.StepPhysics(20);
        // With the joint gone the two radii of 0.5 ask for a distance of 1; 0.9 leaves room for
        // contact slack.
        Assert.True(Vector3.Distance(a.Node.Position, b.Node.Position) > 0.9f);
    }

    [Fact]
    public void JointDetachedBeforeItsFirstStepKeepsTheAuthoredFrame()
    {
        using var host = Host();
        var (hook, weight, joint) = Pendulum();
        joint.LowTwistLimit = -10f;
        joint.HighTwistLimit = 10f;
        // Frozen and detached from the start, as a living figure's ragdoll is; the figure then turns the part.
        weight.IsKinematic = true;
        joint.ConnectedBody = null;
        host.StepPhysics(5);
        // A turn about Y is pure twist here, because Y is the joint's axis. If reattaching took
        // the current pose as its zero, the weight would stay near 90° and not return within the
        // 10° limits.
        weight.Node.Rotation = Rotations.Euler(0, 90, 0);
        host.StepPhysics(5);

        joint.ConnectedBody = hook;
        weight.IsKinematic = false;
        host.StepSeconds(2f);
        float twist = Rotations.Angle(Quaternion.Identity, weight.Node.Rotation);
        Assert.True(twist < 20f, $"twist {twist:0.0}° from the authored frame");
        Assert.Equal(4f, weight.Node.Position.Y, 1);
    }

    [Fact]
    public void SwitchingCollidersOfAJoinedBodyKeepsItOnItsJoint()
    {
        using var host = Host();
        var hook = Sphere("hook", new Vector3(0, 5, 0), 0.1f, kind: Kind.Kinematic).AttachedRigidbody!;
        var node = new Node("weight");
        node.Position = new Vector3(0, 4, 0);
        var box = node.AddComponent<BoxCollider>();
        // The box hangs below the node's origin, so switching it off really shifts the centre of
        // mass; a centred box would not test this.
        box.Center = new Vector3(0, -0.5f, 0);
        var weight = node.AddComponent<Rigidbody>();
        var joint = node.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 1, 0);
        joint.ConnectedBody = hook;
        host.StepSeconds(0.5f);

        // Its centre of mass moves with the collider switched off, and back when it is on again.
        box.Enabled = false;
        host.StepSeconds(0.5f);
        Assert.Equal(1f, Vector3.Distance(node.Position, hook.Node.Position), 1);
        box.Enabled = true;
        host.StepSeconds(0.5f);
        Assert.Equal(1f, Vector3.Distance(node.Position, hook.Node.Position), 1);
        Assert.True(joint.IsAttached);
    }
}
