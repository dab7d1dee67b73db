/*
 * Checks which trigger callbacks arrive, and in which step, as colliders start, keep and stop
 * overlapping. A test places a trigger zone and other colliders in a fresh host, attaches Recorder
 * components to log the callbacks as text, advances whole physics steps and compares the log.
 * Place moves a collider the way its kind of body requires. Logs are never cleared, so later
 * counts include earlier events.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>
    /// Logs callbacks in arrival order with the other collider's name. It sits on the node of a
    /// collider or of a body, and both ends of a pair can have one.
    /// </summary>
    private sealed class Recorder : Component, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        public void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        public int Count(string e) => Events.Count(x => x == e);
    }

    private static readonly Vector3 Away = new(10, 0, 0);

    /// <summary>
    /// A dynamic body's pose belongs to the simulation, so it is moved through the body. A static
    /// collider has no body and a kinematic one follows its node, so those are moved through the
    /// node.
    /// </summary>
    private static void Place(Collider c, Vector3 p)
    {
        var rb = c.AttachedRigidbody;
        if (rb is not null && !rb.IsKinematic) rb.Position = p;
        else c.Node.Position = p;
    }

    /// <summary>
    /// Covers eight of the nine pairings of the three kinds. Static with static is left out because
    /// it must not report at all, which has a test of its own.
    /// </summary>
    [Theory]
    [InlineData(Kind.Static, Kind.Kinematic)]
    [InlineData(Kind.Static, Kind.Dynamic)]
    [InlineData(Kind.Kinematic, Kind.Static)]
    [InlineData(Kind.Kinematic, Kind.Kinematic)]
    [InlineData(Kind.Kinematic, Kind.Dynamic)]
    [InlineData(Kind.Dynamic, Kind.Static)]
    [InlineData(Kind.Dynamic, Kind.Kinematic)]
    [InlineData(Kind.Dynamic, Kind.Dynamic)]
    public void EveryBodyKindPairEntersStaysAndExits(Kind triggerKind, Kind otherKind)
    {
        using var host = Host();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), kind: triggerKind, trigger: true);
        var thing = Sphere("thing", Away, 0.5f, kind: otherKind);
        var atZone = zone.Node.AddComponent<Recorder>();
        var atThing = thing.Node.AddComponent<Recorder>();
        host.StepPhysics(2);
        Assert.Empty(atZone.Events);

        Place(thing, new Vector3(0.5f, 0, 0));
        host.StepPhysics(3);
        // Three steps give one enter and two stays: the step that reports the enter does not also
        // report a stay.
        Assert.Equal(new[] { "enter thing", "stay thing", "stay thing" }, atZone.Events);
        Assert.Equal(new[] { "enter zone", "stay zone", "stay zone" }, atThing.Events);

        Place(thing, Away);
        host.StepPhysics(2);
        Assert.Equal(1, atZone.Count("exit thing"));
        Assert.Equal(1, atThing.Count("exit zone"));
        // One enter, two stays and one exit make 4, so neither of the last two steps added a stay
        // or a second exit.
        Assert.Equal(4, atZone.Events.Count);
    }

    [Fact]
    public void TwoStaticCollidersNeverPair()
    {
        using var host = Host();
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Overlaps the zone from the start; only the lack of a moving body on either side keeps
        // the pair silent.
        Sphere("thing", Vector3.Zero, 0.5f);
        var rec = zone.Node.AddComponent<Recorder>();
        host.StepPhysics(3);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void DisablingOrDestroyingAColliderExitsThePair()
    {
        using var host = Host();
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 2, 2), kind: Kind.Kinematic, trigger: true);
        var rec = zone.Node.AddComponent<Recorder>();
        var a = Sphere("a", new Vector3(-1, 0, 0), 0.4f);
        var b = Sphere("b", new Vector3(1, 0, 0), 0.4f);
        host.StepPhysics();
        Assert.Equal(1, rec.Count("enter a"));
        Assert.Equal(1, rec.Count("enter b"));

        // Ends two overlaps without moving anything, one by switching the collider off and one by
        // destroying its node. The exit for b must still carry its name.
        a.Enabled = false;
        EngineObject.Destroy(b.Node);
        host.StepPhysics(2);
        Assert.Equal(1, rec.Count("exit a"));
        Assert.Equal(1, rec.Count("exit b"));

        a.Enabled = true;
        host.StepPhysics();
        // The count includes the first enter, so 2 means that enabling the collider began a new
        // overlap.
        Assert.Equal(2, rec.Count("enter a"));
    }

    [Fact]
    public void EachColliderOfABodyPairsOnItsOwnAndTheBodyNodeHearsIt()
    {
        using var host = Host();
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 2, 2), trigger: true);
        var rec = zone.Node.AddComponent<Recorder>();
        var body = new Node("body");
        body.Position = Away;
        var bodyRec = body.AddComponent<Recorder>();
        var rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // Neither child has a rigidbody, so both colliders belong to the body on the parent. At x
        // = -1 and 1 with radius 0.3 they fit inside the zone, which spans -2 to 2.
        foreach (var x in new[] { -1f, 1f })
        {
            var child = new Node($"part{x}", body);
            child.LocalPosition = new Vector3(x, 0, 0);
            child.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        host.StepPhysics();
        Assert.Empty(rec.Events);

        rb.Position = Vector3.Zero;
        host.StepPhysics();
        // Sorted first, because the order of two enters within one step is not part of what is
        // tested.
        Assert.Equal(new[] { "enter part-1", "enter part1" }, rec.Events.OrderBy(e => e));
        // The body's node hears one enter per child collider, not one for the body as a whole.
        Assert.Equal(2, bodyRec.Count("enter zone"));
    }

    [Fact]
    public void LayerMatrixAppliesToTriggers()
    {
        using var host = Host();
        GameLoop.Current.Physics.Layers.SetCollision(Layer("Wall"), Layer("Enemies"), false);
        var zone = Box("zone", Vector3.Zero, new Vector3(2, 2, 2), "Wall", trigger: true);
        var rec = zone.Node.AddComponent<Recorder>();
        var thing = Sphere("thing", Vector3.Zero, 0.5f, "Enemies", Kind.Kinematic);
        host.StepPhysics();
        Assert.Empty(rec.Events);

        // Nothing moves here: changing the layer during an overlap must be enough to begin the
        // pair at the next step.
        thing.Node.Layer = Layer("Obstacle");
        host.StepPhysics();
        Assert.Equal(new[] { "enter thing" }, rec.Events);
    }
}
