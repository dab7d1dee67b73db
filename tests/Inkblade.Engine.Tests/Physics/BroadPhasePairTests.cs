using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;

public class BroadPhasePairTests
{
    private sealed class Contacts : Component, ICollisionHandler
    {
        public readonly List<string> Hits = new();
        public void OnCollisionEnter(Collision collision) => Hits.Add(collision.Collider!.Name);
    }

    [Fact]
    public void APileOnASelfIgnoringLayerKeepsOnlyItsPairsWithTheFloor()
    {
        // A heap of ragdoll bones: one layer that passes through itself, standing on a floor, with a trigger around.
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        Box("zone", new Vector3(0, 1, 0), new Vector3(4, 4, 4), "Trigger", trigger: true);
        const int count = 150;
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < count; i++)
            boxes.Add(Box($"bone{i}", new Vector3(i % 5 * 0.1f, 0.5f + i / 5 * 0.05f, 0), Vector3.One, "EnemyAnimation",
                Kind.Dynamic, gravity: true));
        host.StepSeconds(1f);

        // Before, every bone paired with every other one (11 175 pairs) and with the trigger.
        Assert.InRange(GameLoop.Current.Physics.PotentialPairCount, count, 2 * count);
        Assert.All(boxes, b => Assert.Equal(0.5f, b.Node.Position.Y, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APairTurnedDownIsAskedAgainWhenTheLayersChange(bool byNodeLayer)
    {
        // A box resting inside a slab it passes through; once the two collide, it must be pushed out and told.
        using var host = Host();
        Box("slab", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "HoleGround");
        var box = Box("box", new Vector3(0, -0.3f, 0), Vector3.One, "AvoidGroundObstacle", Kind.Dynamic);
        var contacts = box.Node.AddComponent<Contacts>();
        host.StepSeconds(0.5f);
        Assert.Empty(contacts.Hits);

        if (byNodeLayer) box.Node.Layer = Layer("Obstacle");
        else GameLoop.Current.Physics.Layers.SetCollision(Layer("AvoidGroundObstacle"), Layer("HoleGround"), true);
        host.StepSeconds(0.5f);

        Assert.Equal(new[] { "slab" }, contacts.Hits);
        Assert.True(box.Node.Position.Y > 0.3f, $"still inside the slab at y = {box.Node.Position.Y}");
    }
}
