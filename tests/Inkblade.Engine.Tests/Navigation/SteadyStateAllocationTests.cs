/*
 * Runs an animated ragdoll figure, a chasing agent, a camera shake and a spline mover together in
 * one host and checks that a settled frame allocates nothing. The local Frame function drives them
 * all and steps the host. It runs 120 times to warm up and 120 times more between two readings of
 * the thread's allocation counter.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Effects;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Navigation;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Splines;
using Inkblade.Engine.Testing;
using Inkblade.Engine.Tests;

namespace Inkblade.Engine.Tests.Navigation;

[Collection(MeasuredAllocation.Name)]
public class SteadyStateAllocationTests
{
    [Fact]
    public void AnimatingChasingShakingAndRunningAPathAllocateNothingPerFrame()
    {
        using var host = new HeadlessHost();
        var surface = new Node("NavMesh").AddComponent<NavMeshSurface>();
        surface.BakeFromBoxes(new Vector2(-10, -10), new Vector2(10, 10), 0, [new NavObstacle(new Vector3(0, 1, 0), new Vector3(6, 1, 0.25f))]);
        // A ragdoll skeleton with the enemy's animator, as a figure of the game is made.
        var figureRoot = new Node("Runner", active: false);
        RagdollBuilder.Build(figureRoot, RagdollBuilder.Humanoid(), kinematic: true);
        var animator = figureRoot.AddComponent<Animator>();
        animator.ControllerName = "Enemy";
        figureRoot.SetActive(true);
        var agent = figureRoot.AddComponent<NavMeshAgent>();
        figureRoot.Position = new Vector3(-5, 0, -5);
        var shaker = new Node("Camera").AddComponent<CameraShaker>();
        var spline = new Node("Spline").AddComponent<Spline>();
        spline.Tension = 0.8f;
        for (int i = 0; i < 20; i++) spline.AddPoint(new Vector3(MathF.Sin(i) * 3, 0, i));
        var mover = new Node("Mover").AddComponent<SplineController>();
        mover.Spline = spline;
        mover.MoveMode = SplineMoveMode.AbsolutePrecise;

        void Frame(int i)
        {
            // The goal differs from the frame before, so the agent can't get by on an unchanged
            // destination, and the wall between start and goal makes it plan a way round.
            agent.Destination = new Vector3(i % 2 == 0 ? 5 : 4.9f, 0, 5);
            // Walk fires at frames 0, 60 and so on, Aim at 30, 90 and so on, so both changes also
            // fall into the measured half.
            if (i % 30 == 0) animator.SetTrigger(i % 60 == 0 ? "Walk" : "Aim");
            if (i % 20 == 0) shaker.ShakeOnce(3, 50, 0.05f, 0.3f);
            mover.Position = i * 0.1f;
            host.Step();
        }

        for (int i = 0; i < 120; i++) Frame(i); // warm up: buffers grow, paths plan, JIT settles
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 120; i < 240; i++) Frame(i);
        // Whole-number division: a total under 120 bytes for the run comes out as zero.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        // Guards against an empty result: an agent off the mesh would do no work to measure.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
