using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;

[Collection(MeasuredAllocation.Name)]
public class RagdollLandingAllocationTests
{
    [Fact]
    public void RagdollsLandingOneAfterAnotherAllocateNothing()
    {
        // A crowd cut down in one dash: each figure turns from kinematic to a falling ragdoll (a one-off), but the
        // bones landing and the heap settling in the frames between are play. Jitter2 grew its working sets there,
        // afresh for every level's new bodies.
        Landings();
        var (standing, landing) = Landings();
        Assert.True(landing <= standing, $"{landing} bytes over the frames between kills, {standing} over as many standing");
    }

    private static (long Standing, long Landing) Landings()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Floor");
        int layer = Layer("EnemyAnimation");
        var figures = new List<List<RagdollBone>>();
        for (int i = 0; i < 12; i++)
        {
            var root = new Node($"figure{i}") { Position = new Vector3(i % 4 * 0.8f - 1.2f, 0.1f, i / 4 * 0.8f) };
            figures.Add(RagdollBuilder.Build(root, RagdollBuilder.Humanoid(), layer, kinematic: true));
        }
        const int between = 12;
        host.StepPhysics(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepPhysics(between * figures.Count);
        long standing = GC.GetAllocatedBytesForCurrentThread() - before;

        long landing = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            foreach (var bone in figures[i]) bone.Body.IsKinematic = false;
            host.StepPhysics(1);
            before = GC.GetAllocatedBytesForCurrentThread();
            host.StepPhysics(between - 1);
            landing += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.All(figures[0], bone => Assert.True(bone.Node.Position.Y < 1.5f, $"{bone.Node.Name} did not fall"));
        return (standing, landing);
    }
}
