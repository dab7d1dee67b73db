/*
 * Follows humanoid ragdolls from RagdollBuilder through falling, being carried by their figure,
 * being frozen, and being released again. In the bone list the first entry is the hips, which have
 * no joint; the others are joined to the bone that is their node's parent, so loops over joints
 * start at 1. Freezing means detaching joints, making bodies kinematic and disabling colliders,
 * and release undoes these. The later tests check that colliders switched back on fit their node's
 * current pose, and that a prepared ragdoll wakes without allocating.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;

[Collection(MeasuredAllocation.Name)]
public class RagdollTests
{
    [Fact]
    public void DroppedRagdollComesToRestWithinItsJointLimits()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Floor");
        var root = new Node("figure");
        root.Position = new Vector3(0, 2f, 0);
        root.Rotation = Rotations.Euler(20, 30, 10);
        var bones = RagdollBuilder.Build(root, RagdollBuilder.Humanoid(), Layer("Enemies"));
        Assert.Equal(11, bones.Count);
        var hips = bones[0].Body;
        hips.AddForce(new Vector3(1, 0, 2), ForceMode.VelocityChange);

        float restAt = -1f;
        var worst = new float[bones.Count];
        // 250 steps of 0.02 s make the 5 s named in the failure message.
        for (int step = 0; step < 250; step++)
        {
            host.StepPhysics();
            for (int i = 0; i < bones.Count; i++)
            {
                var b = bones[i];
                Assert.True(JitterFinite(b.Node.Position), $"{b.Node.Name} went non-finite");
                // Keeps the furthest each joint went past its swing limit; a joint that stays
                // within it keeps 0.
                if (b.Joint is not null) worst[i] = MathF.Max(worst[i], b.Joint.SwingAngle - b.Joint.SwingLimit);
            }
            // Records the first step at which the hips are nearly still. The first half second is
            // skipped, so that a slow moment early in the fall is not taken for rest.
            if (restAt < 0 && step > 25 && hips.Velocity.Length() < 0.01f) restAt = step * Step;
        }
        Assert.True(restAt >= 0, $"hips still moving at {hips.Velocity.Length()} after 5 s");
        Assert.True(hips.Node.Position.Y < 0.5f, "it fell onto the floor");
        Assert.True(hips.Node.Position.Y > 0.05f, "and did not sink through it");
        // The limits are soft: a hard landing may push a joint a little past, and it comes back by rest.
        for (int i = 1; i < bones.Count; i++)
        {
            var joint = bones[i].Joint!;
            Assert.True(worst[i] < 15f, $"{bones[i].Node.Name} swung {worst[i]:0.0}° past its limit");
            Assert.True(joint.SwingAngle < joint.SwingLimit + 3f, $"{bones[i].Node.Name} rests at {joint.SwingAngle:0.0}° swing");
            Assert.InRange(joint.TwistAngle, joint.LowTwistLimit - 3f, joint.HighTwistLimit + 3f);
        }
        // Bones stay together: each joint's anchor is where its parent bone left it.
        for (int i = 1; i < bones.Count; i++)
        {
            var b = bones[i];
            var parent = b.Node.Parent!;
            // The bone's described local position, carried through its parent's present pose, is
            // where the joint should be holding it.
            var expected = parent.TransformPoint(b.Description.LocalPosition);
            Assert.True(Vector3.Distance(expected, b.Node.Position) < 0.05f, $"{b.Node.Name} drifted off its joint");
        }
    }

    [Fact]
    public void KinematicRagdollFollowsItsFigureUntilReleased()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Floor");
        var root = new Node("figure");
        var bones = RagdollBuilder.Build(root, RagdollBuilder.Humanoid(), kinematic: true);
        host.StepPhysics(5);
        root.Position = new Vector3(3, 0, 0);
        host.StepPhysics(5);
        // The hips sit 1 above the root, so moving the root to x = 3 must bring them to (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), bones[0].Node.Position, new Vec3Comparer(1e-3f));

        foreach (var b in bones) b.Body.IsKinematic = false;
        host.StepSeconds(3f);
        Assert.True(bones[0].Node.Position.Y < 0.5f, "released bones fall");
        // The range around x = 3 rules out both a figure flung away by the earlier move and one
        // that fell back at its old place, x = 0.
        Assert.InRange(bones[0].Node.Position.X, 1.5f, 4.5f);
    }

    [Fact]
    public void FrozenRagdollWithCollidersOffFallsApartNowhereWhenKilled()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Floor");
        var root = new Node("figure");
        var bones = RagdollBuilder.Build(root, RagdollBuilder.Humanoid());
        host.StepPhysics(3);
        // Alive: frozen, joints detached, colliders off, moved about by its animation.
        foreach (var b in bones)
        {
            // Detached first, so that joints do not pull on bones that are now placed by their
            // nodes.
            if (b.Joint is not null) b.Joint.ConnectedBody = null;
            b.Body.IsKinematic = true;
            b.Collider.Enabled = false;
        }
        host.StepPhysics(3);
        root.Position = new Vector3(2, 0, 1);
        host.StepPhysics(3);
        // Killed: joints back, dynamic, colliders on.
        for (int i = 1; i < bones.Count; i++) bones[i].Joint!.ConnectedBody = bones.First(p => p.Node == bones[i].Node.Parent).Body;
        foreach (var b in bones)
        {
            b.Body.IsKinematic = false;
            b.Collider.Enabled = true;
        }
        host.StepSeconds(3f);
        for (int i = 1; i < bones.Count; i++)
        {
            var b = bones[i];
            var expected = b.Node.Parent!.TransformPoint(b.Description.LocalPosition);
            Assert.True(Vector3.Distance(expected, b.Node.Position) < 0.05f, $"{b.Node.Name} came off its joint");
        }
        Assert.True(bones[0].Node.Position.Y < 0.5f);
    }

    [Fact]
    public void AFrozenRagdollWithItsShapesPreparedComesAliveWithoutMakingAnything()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Floor");
        var root = new Node("figure");
        var bones = RagdollBuilder.Build(root, RagdollBuilder.Humanoid(), kinematic: true);
        foreach (var b in bones)
        {
            b.Collider.Enabled = false;
            // Prepares the shape while the collider is off, so that enabling it later, inside the
            // measured stretch, has nothing left to create.
            b.Collider.PrepareShape();
        }
        host.StepPhysics(3);
        foreach (var b in bones)
            if (b.Joint is not null) b.Joint.ConnectedBody = null;
        host.StepPhysics(3);
        // Turned by its animation meanwhile: the kept shapes must still fit.
        root.Rotation = Rotations.Euler(0, 70, 0);
        host.StepPhysics(3);

        // The parent bodies are looked up before measuring, because LINQ allocates; the hips have
        // no parent bone and get null.
        var parents = bones.Select(b => bones.FirstOrDefault(p => p.Node == b.Node.Parent)?.Body).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < bones.Count; i++) bones[i].Joint!.ConnectedBody = parents[i];
        foreach (var b in bones)
        {
            b.Body.IsKinematic = false;
            b.Collider.Enabled = true;
        }
        // A query brings shapes and joints up to date, as the next step would.
        GameLoop.Current.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, ~0);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The count takes in reattaching, releasing, enabling and the query that applies them, so
        // lazy work put off until that query is caught too.
        Assert.Equal(0, bytes);
        Assert.All(bones, b => Assert.True(b.Joint is null || b.Joint.IsAttached));
    }

    [Fact]
    public void AColliderSwitchedOnAgainIsWhereItsNodeIsNow()
    {
        using var host = Host();
        var box = Box("crate", new Vector3(0, 0, 0), Vector3.One, kind: Kind.Kinematic);
        host.StepPhysics(2);
        box.Enabled = false;
        box.Node.Position = new Vector3(6, 0, 0);
        box.Node.Rotation = Rotations.Euler(0, 45, 0);
        host.StepPhysics(2);
        box.Enabled = true;

        // Nothing may remain at the old place. No step runs after the collider is enabled, so the
        // query has to see the new pose by itself.
        Assert.False(GameLoop.Current.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f, ~0));
        Assert.True(GameLoop.Current.Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out var hit, 10f, ~0));
        Assert.Same(box, hit.Collider);
        // A turn about Y leaves the top of the unit box at 0.5.
        Assert.Equal(0.5f, hit.Point.Y, 3);

        // Resized while off, it is built anew at its new size.
        box.Enabled = false;
        box.Size = new Vector3(1, 3, 1);
        box.Enabled = true;
        Assert.True(GameLoop.Current.Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, out hit, 10f, ~0));
        // A height of 3 about the same centre puts the top at 1.5; a kept shape of the old size
        // would still give 0.5.
        Assert.Equal(1.5f, hit.Point.Y, 3);
    }

    /// <summary>
    /// False when any component is NaN or infinite, which is how a solver that has blown up shows
    /// in a position.
    /// </summary>
    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
