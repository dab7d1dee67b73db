/*
 * Checks walking on a baked grid, from the bake itself to agents moving in a running host. The
 * first tests call NavGridBaker and NavPathfinder directly; the agent tests open a HeadlessHost,
 * bake a surface, add agents and step the frames. Nothing hands the surface to an agent: it finds
 * the surface by itself. The last class bakes from the colliders of a small level instead of from
 * given boxes.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Navigation;
using Inkblade.Engine.Testing;
using Inkblade.Engine.Tests;

namespace Inkblade.Engine.Tests.Navigation;

/// <summary>
/// One test here counts allocated bytes, so the whole class runs apart from the parallel tests.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class NavigationTests
{
    // A 20 x 20 floor with a wall across the middle (x from -10 to 6, z = 0) leaving a gap on the right.
    private static readonly NavObstacle Wall = new(new Vector3(-2, 1, 0), new Vector3(8, 1, 0.25f));

    /// <summary>
    /// Bakes a 20 x 20 floor at height 0 on a node of its own. With no obstacles passed, the floor
    /// is open.
    /// </summary>
    private static NavMeshSurface Surface(params NavObstacle[] obstacles)
    {
        var surface = new Node("NavMesh").AddComponent<NavMeshSurface>();
        surface.BakeFromBoxes(new Vector2(-10, -10), new Vector2(10, 10), 0f, obstacles);
        return surface;
    }

    /// <summary>
    /// With the default values an agent reaches its full speed of 5 in a tenth of a second.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 5, float acceleration = 50)
    {
        var agent = new Node("Runner") { Position = at }.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        return agent;
    }

    [Fact]
    public void BakeBlocksTheWallGrownByTheRadiusAndIgnoresLowAndHighBoxes()
    {
        // The wall covers z from -0.25 to 0.25. The mat's top is at 0.2, low enough to step on,
        // and the beam's underside is at 3.5, high enough to pass under.
        var grid = NavGridBaker.Bake(new Vector2(-10, -10), new Vector2(10, 10), 0f,
        [
            Wall,
            new NavObstacle(new Vector3(5, 0.1f, 5), new Vector3(1, 0.1f, 1)),       // a mat to walk over
            new NavObstacle(new Vector3(-5, 4f, 5), new Vector3(1, 0.5f, 1)),        // a beam overhead
            new NavObstacle(new Vector3(5, 1f, -5), new Vector3(1, 1f, 1), Rotations.Euler(0, 45, 0)),
        ]);
        // 20 units in 40 cells makes a cell 0.5 wide.
        Assert.Equal(40, grid.Width);
        // A point off the grid counts as not walkable here.
        bool At(float x, float z) => grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz) && grid.IsWalkable(cx, cz);
        Assert.False(At(0, 0.1f));
        Assert.False(At(0, 0.6f));   // within radius 0.5 of the wall's face at 0.25
        Assert.True(At(0, 1.1f));
        // The wall ends at x = 6 and the floor at 10. Both lose 0.5 to the radius, which leaves
        // about 6.5 to 9.5 open.
        Assert.True(At(8, 0));       // the gap
        Assert.True(At(5, 5));
        Assert.True(At(-5, 5));
        Assert.False(At(5, -5 + 1.3f)); // the turned box reaches further along its diagonal
        Assert.False(At(-9.9f, 3));  // too near the floor's edge
    }

    [Fact]
    public void PathGoesRoundTheWallWithFewCornersAndNeverThroughIt()
    {
        var grid = NavGridBaker.Bake(new Vector2(-10, -10), new Vector2(10, 10), 0f, [Wall]);
        var finder = new NavPathfinder();
        var corners = new List<Vector3>();
        Assert.True(finder.FindPath(grid, new Vector3(-4, 0, -4), new Vector3(-4, 0, 4), corners));
        Assert.Equal(new Vector3(-4, 0, -4), corners[0]);
        Assert.Equal(new Vector3(-4, 0, 4), corners[^1]);
        // Three corners are the least possible: start, one bend, goal. The upper bound catches a
        // path that still lists the cells it crosses.
        Assert.InRange(corners.Count, 3, 5);
        // Each leg must be clear along its whole length, not just at its corners.
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.IsLineWalkable(corners[i - 1], corners[i]), $"leg {i}");
        Assert.Contains(corners, c => c.X > 6);

        // the same search again allocates nothing
        finder.FindPath(grid, new Vector3(-4, 0, -4), new Vector3(-4, 0, 4), corners);
        // Two searches with the same finder and list came before, so what grows on first use has
        // grown. The counter belongs to this thread, so it would miss work done on another.
        long before = GC.GetAllocatedBytesForCurrentThread();
        finder.FindPath(grid, new Vector3(-4, 0, -4), new Vector3(-4, 0, 4), corners);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());

        // sealed off: no way
        var sealedGrid = NavGridBaker.Bake(new Vector2(-10, -10), new Vector2(10, 10), 0f,
            [new NavObstacle(new Vector3(0, 1, 0), new Vector3(12, 1, 0.25f))]);
        // This wall runs from x = -12 to 12, past both edges of the floor. The list still holds
        // the earlier path, so a failed search must clear it.
        Assert.False(finder.FindPath(sealedGrid, new Vector3(-4, 0, -4), new Vector3(-4, 0, 4), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void AgentReachesAPointBehindAWall()
    {
        using var host = new HeadlessHost();
        Surface(Wall);
        var agent = Agent(new Vector3(-4, 0, -4));
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(-4, 0, 4)));

        // A second grid from the same input, so the agent's steps are checked without asking the
        // surface it walks on.
        var grid = NavGridBaker.Bake(new Vector2(-10, -10), new Vector2(10, 10), 0f, [Wall]);
        float maxSpeed = 0;
        var last = agent.Node.Position;
        bool arrived = host.StepUntil(() =>
        {
            var p = agent.Node.Position;
            Assert.True(grid.TryGetCell(p, out int x, out int z) && grid.IsWalkable(x, z), $"walked into the wall at {p}");
            // Distance per check times 60 gives units per second, at one check for each step of
            // 1/60 s: 0.083 a step is 5.
            maxSpeed = MathF.Max(maxSpeed, Vector3.Distance(p, last) * 60f);
            last = p;
            return Vector3.Distance(p, new Vector3(-4, 0, 4)) < 0.05f;
        }, maxSeconds: 10);
        Assert.True(arrived, $"agent stopped at {agent.Node.Position}");
        // The lower bound shows that the agent got up to its speed of 5, the upper that it stayed
        // there but for rounding.
        Assert.InRange(maxSpeed, 4.5f, 5.05f);
        // Arrival above means within 0.05, so a few more steps let the agent finish its path and
        // come to rest.
        host.Step(5);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // It rounds the wall's end beyond x = 6 and then heads for x = -4, so the last leg runs
        // towards -x.
        Assert.True(Vector3.Dot(agent.Node.Forward, Vector3.UnitX) < 0f, "faces the way it last walked (back towards -x)");
    }

    [Fact]
    public void AgentChasesAMovingTargetAndAccelerates()
    {
        using var host = new HeadlessHost();
        Surface();
        var agent = Agent(new Vector3(0, 0, -8), speed: 50, acceleration: 500);
        host.Step();
        var target = new Vector3(0, 0, 8);
        for (int i = 0; i < 10; i++)
        {
            // The target moves 0.3 per step, and the new destination each frame must not cost the
            // agent the speed it has gained.
            target.X = i * 0.3f;
            agent.Destination = target;
            host.Step();
        }
        // a tenth of a second at 500 units/s²: at full speed of 50 after the first frames
        Assert.Equal(50f, agent.Velocity.Length(), 0);
        // 16 units at 50 a second take about a third of a second, so one second leaves room to
        // speed up and stop.
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.Node.Position, target) < 0.05f, 1));
    }

    [Fact]
    public void AnAgentWithNothingToDoLeavesItsNodeToOthers()
    {
        using var host = new HeadlessHost();
        Surface();
        var agent = Agent(new Vector3(1, 0, 1));
        host.Step();
        agent.Node.Position = new Vector3(2, 0.4f, 3); // the hero moving itself along its path
        host.Step(3);
        // No destination was set, so the steps must neither pull the node back to its start nor
        // lower it from 0.4 to the floor.
        Assert.Equal(new Vector3(2, 0.4f, 3), agent.Node.Position);
        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void OffTheGridDisabledOrStoppedAgentsDoNotWalk()
    {
        using var host = new HeadlessHost();
        var surface = Surface(Wall);
        var off = Agent(new Vector3(30, 0, 0));
        // Above walkable floor but 5 units up, so height decides as well as x and z.
        var high = Agent(new Vector3(0, 5, -4));
        var agent = Agent(new Vector3(-4, 0, -4));
        host.Step();
        Assert.False(off.IsOnNavMesh);
        Assert.False(high.IsOnNavMesh);
        Assert.False(off.SetDestination(Vector3.Zero));

        agent.SetDestination(new Vector3(-4, 0, -8));
        agent.Enabled = false;
        // No step lies between, so switching the agent off must show at once.
        Assert.False(agent.IsOnNavMesh);
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(-4, 0, -4), agent.Node.Position);

        agent.Enabled = true;
        agent.IsStopped = true;
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(-4, 0, -4), agent.Node.Position);
        // The destination was set once, before the agent was disabled. It must outlast both
        // pauses, because the walk below relies on it.
        agent.IsStopped = false;
        Assert.True(host.StepUntil(() => Vector3.Distance(agent.Node.Position, new Vector3(-4, 0, -8)) < 0.05f, 3));

        // The agent itself is still enabled; losing the surface alone takes it off the mesh.
        surface.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        EngineObject.Destroy(agent);
        host.Step();
        Assert.Null(agent.Node.GetComponent<NavMeshAgent>());
    }
}

public class NavigationBakeFromCollidersTests
{
    [Fact]
    public void StaticSolidCollidersBlockAndMovingOrTriggerOnesDoNot()
    {
        using var host = new HeadlessHost();
        var level = new Node("Level");
        // The box is 1 high and centred at -0.5, so its top lies at 0, the height expected of the
        // grid.
        var floorNode = new Node("Floor", level) { Position = new Vector3(0, -0.5f, 0) };
        var floor = floorNode.AddComponent<Physics.BoxCollider>();
        floor.Size = new Vector3(20, 1, 20);

        // The quarter turn makes the 10-long box run along z from -5 to 5. Unturned it would block
        // (4, 0) and leave (0, 4) open, the reverse of what is checked below.
        var wall = new Node("Wall", level) { Position = new Vector3(0, 1, 0), Rotation = Rotations.Euler(0, 90, 0) };
        wall.AddComponent<Physics.BoxCollider>().Size = new Vector3(10, 2, 0.5f); // turned: runs along z
        var pillar = new Node("Pillar", level) { Position = new Vector3(6, 1, 6) };
        pillar.AddComponent<Physics.SphereCollider>().Radius = 1f;
        var crate = new Node("Crate", level) { Position = new Vector3(-6, 0.5f, -6) };
        crate.AddComponent<Physics.BoxCollider>();
        // The Rigidbody makes the crate a moving thing, so the floor under it must stay walkable.
        crate.AddComponent<Physics.Rigidbody>();
        var zone = new Node("Zone", level) { Position = new Vector3(6, 1, -6) };
        var trigger = zone.AddComponent<Physics.BoxCollider>();
        trigger.IsTrigger = true;

        var surface = new Node("NavMesh", level).AddComponent<NavMeshSurface>();
        // The floor also lies under level, the root searched for obstacles, yet must not block the
        // grid it carries.
        var grid = surface.BakeFromColliders(level, floor);
        Assert.Equal(0f, grid.Height, 4);
        bool At(float x, float z) => grid.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz) && grid.IsWalkable(cx, cz);
        Assert.False(At(0, 4));
        Assert.True(At(4, 0));
        Assert.False(At(6, 6));
        Assert.True(At(-6, -6));
        Assert.True(At(6, -6));
    }
}
