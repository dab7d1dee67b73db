/*
 * Builds the scenes that the physics tests share and advances them in fixed steps. Box and Sphere
 * create a node on a named layer, add and size the collider, and leave the optional body to
 * AddBody. Layer names are looked up in the loaded table, so a test opens a Host before it builds
 * anything.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.PhysicsTests;


/// <summary>Small scenes built in code: boxes, spheres and bodies on named layers.</summary>
public static class PhysicsFixture
{
    public enum Kind { Static, Kinematic, Dynamic }

    /// <summary>A host with the repository's layer table; steps at 50 Hz so one frame is one physics step.</summary>
    public static HeadlessHost Host() => new(new Inkblade.Engine.Hosting.HostOptions { Seed = 1 });

    public const float Step = 0.02f;

    /// <summary>
    /// Stops the test on an unknown name, so that the lookup's -1 cannot reach a node as its layer.
    /// </summary>
    public static int Layer(string name)
    {
        int i = LayerMask.NameToLayer(name);
        Assert.True(i >= 0, $"layer '{name}' missing from Layers.json");
        return i;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, string layer = "Default",
        Kind kind = Kind.Static, bool trigger = false, bool gravity = false)
    {
        var node = new Node(name) { Layer = Layer(layer) };
        node.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        AddBody(node, kind, gravity);
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, string layer = "Default",
        Kind kind = Kind.Static, bool trigger = false, bool gravity = false)
    {
        var node = new Node(name) { Layer = Layer(layer) };
        node.Position = position;
        var s = node.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        AddBody(node, kind, gravity);
        return s;
    }

    /// <summary>
    /// Passes the physics step as the frame length, so the count given is a count of physics steps.
    /// </summary>
    public static void StepPhysics(this HeadlessHost host, int steps = 1) => host.Step(steps, Step);

    private static void AddBody(Node node, Kind kind, bool gravity)
    {
        // Static objects get a collider and no Rigidbody, so their AttachedRigidbody must not be
        // relied on.
        if (kind == Kind.Static) return;
        var rb = node.AddComponent<Rigidbody>();
        rb.IsKinematic = kind == Kind.Kinematic;
        rb.UseGravity = gravity;
    }
}
