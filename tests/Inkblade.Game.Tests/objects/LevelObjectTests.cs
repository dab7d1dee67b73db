/*
 * Runs level objects in a stepped test host and checks what they do to the bodies that meet them:
 * portal gates, wind, holes, trigger plates and snap plates, along with reward labels and an id
 * store. Tests create their TestHost before any node, then load a template or build a node by
 * hand, give plain boxes a layer and a velocity, and step until a condition holds or a time runs
 * out. The layer passed to Box is part of the case, since gates and trigger handlers choose whom
 * to act on by it. Checks depend on the moment reached, so stepping and assertions must keep their
 * order.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Objects;
using MTweens;

namespace Inkblade.Game.Tests.Objects;

public class LevelObjectTests
{
    /// <summary>
    /// Gravity is off unless asked for, so a body nothing acts on goes on in a straight line, and a
    /// test can work out where it should be from its start, velocity and time. The layer also goes
    /// into the node's name, which lets a test tell two boxes apart in recorded text.
    /// </summary>
    private static Rigidbody Box(string layer, Vector3 position, Vector3 velocity, bool gravity = false)
    {
        var node = new Node("Box " + layer) { Layer = LayerMask.NameToLayer(layer), Position = position };
        node.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var body = node.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        body.Velocity = velocity;
        return body;
    }

    /// <summary>
    /// Yaw is in degrees: 0 leaves the gate facing +z, so its mouth takes what travels along +z,
    /// and 90 turns it to face +x.
    /// </summary>
    private static PortalGate Gate(Vector3 position, float yaw)
    {
        var node = Template.Load("Templates/Objects/PortalGate").Instantiate();
        node.Position = position;
        node.Rotation = Rotations.Euler(0, yaw, 0);
        return node.GetComponent<PortalGate>()!;
    }

    /// <summary>
    /// Both gates must exist before they can be linked, and each gets the other as its target. The
    /// first gate is never turned, so tests always enter it along +z.
    /// </summary>
    private static (PortalGate a, PortalGate b) Pair(Vector3 at, Vector3 other, float otherYaw)
    {
        var a = Gate(at, 0);
        var b = Gate(other, otherYaw);
        a.targetGate = b;
        b.targetGate = a;
        return (a, b);
    }

    [Fact]
    public void ALooseObjectGoingInAtAMouthComesOutOfThePairsFarFaceKeepingItsOffsetAndHeading()
    {
        using var t = new TestHost();
        // B faces +x: what comes out of it goes on along +x.
        var (a, b) = Pair(Vector3.Zero, new Vector3(10, 0, 6), 90);
        // Starts 2 units before the mouth at 4 units per second, so it gets to A after about half
        // a second. The 0.5 sideways offset is there to show up again at B.
        var box = Box("Obstacle", new Vector3(0.5f, 1f, -2f), new Vector3(0, 0, 4));
        // The result of the wait is not checked here: a box that never crosses fails the position
        // check below, whose message says where it ended.
        t.Host.StepUntil(() => box.Node.Position.X > 5f, 1.5f);

        var p = box.Node.Position;
        var v = box.Velocity;
        // Out past B's far face (x > 10.3), the offset across A (0.5 to A's right) carried to B's right (−z).
        Assert.True(p.X > 10.2f && p.X < 11.5f, $"came out at {p}");
        Assert.Equal(6f - 0.5f, p.Z, 1);
        Assert.True(v.X > 3f && MathF.Abs(v.Z) < 0.1f, $"leaves at {v}");
        Assert.True(b.IsObjectIgnored(box.Node));

        // It is not sent back while it leaves B, and B forgets it once it is out.
        t.Host.StepSeconds(0.5f);
        Assert.True(box.Node.Position.X > 11.5f, $"{box.Node.Position}");
        Assert.False(b.IsObjectIgnored(box.Node));
        // Leaving B must not count as entering it, which would have put the box back near A, about
        // 11.7 units from B.
        Assert.True(Vector3.Distance(box.Node.Position, a.Node.Position) > 8f);
    }

    [Theory]
    [InlineData("Dynamic", 0f, -2f, 4f, "another layer")]
    [InlineData("Obstacle", 0f, 2f, -4f, "from behind")]
    [InlineData("Obstacle", 0f, -2f, 4f, "closed gate")]
    public void WhatIsNotALooseObjectComingInAtTheMouthOfAnOpenGatePassesUntouched(string layer, float x, float z, float vz, string why)
    {
        using var t = new TestHost();
        var (a, _) = Pair(Vector3.Zero, new Vector3(10, 0, 6), 90);
        // The description also selects the case: this exact text turns the gate off, so rewording
        // it in the data above would leave the gate open.
        if (why == "closed gate") a.enabled = false;
        var box = Box(layer, new Vector3(x, 1f, z), new Vector3(0, 0, vz));
        t.Host.StepSeconds(1f);
        // After one second an untouched box has moved by its whole velocity: from z = −2 at 4 it
        // is near 2, and from 2 at −4 near −2. The 0.3 leaves room for small losses on the way,
        // while x has to stay at 0.
        Assert.True(MathF.Abs(box.Node.Position.X) < 0.01f && MathF.Abs(box.Node.Position.Z - (z + vz)) < 0.3f, $"{why}: {box.Node.Position}");
    }

    [Fact]
    public void AGatePairMapsPointsAndDirectionsTheWayTheBodiesGo()
    {
        using var t = new TestHost();
        // Yaw 180 makes B face −z, so a mapping that only shifted points by the distance between
        // the gates would fail on both the face and the direction.
        var (a, b) = Pair(new Vector3(-3, 0, -2), new Vector3(4, 0, 8), 180);
        t.Host.Step();
        // The middle of A's entry face lands on the middle of B's far face; A's forward becomes B's.
        var face = a.Node.Position - a.Node.Forward * (a.Depth * 0.5f);
        var exit = a.MapPoint(face);
        // A body enters half a depth behind A's centre and leaves half a depth ahead of B's, so
        // the mapping carries it across the full thickness of the gate.
        Assert.True(Vector3.Distance(b.Node.Position + b.Node.Forward * (b.Depth * 0.5f), exit) < 1e-4f, $"{exit}");
        Assert.True(Vector3.Distance(b.Node.Forward, a.MapDirection(a.Node.Forward)) < 1e-5f);
        Assert.True(Vector3.Distance(exit, Vector3.Transform(face, a.PassMatrix)) < 1e-4f);
        // A stroke over the mouth goes in; beside the opening, or the wrong way, it does not.
        Assert.True(a.Enters(new Vector3(-3, 0, -4), new Vector3(-3, 0, -1), out float at) && at > 0f && at < 1f);
        Assert.False(a.Enters(new Vector3(-6, 0, -4), new Vector3(-6, 0, -1), out _));
        Assert.False(a.Enters(new Vector3(-3, 0, -1), new Vector3(-3, 0, -4), out _));
        // Only B loses its target. A gate needs one to be open, even while its component stays
        // enabled.
        b.targetGate = null;
        Assert.False(b.IsOpen);
    }

    [Fact]
    public void WindPushesOnlyWhatIsInsideItsVolumeAndAsHardInSlowMotion()
    {
        // Returns the speed at which a box leaves the wind under the given time scale. Each call
        // has its own host, so the two runs share no clock or bodies and can be compared.
        float Drift(float timeScale)
        {
            using var t = new TestHost();
            var zone = Template.Load("Templates/Objects/WindZone").Instantiate();
            zone.LocalScale = new Vector3(4, 1, 4);
            var wind = zone.GetComponent<WindCube>()!;
            var inside = Box("Obstacle", new Vector3(-1.5f, 1f, 0), Vector3.Zero);
            var outside = Box("Obstacle", new Vector3(-1.5f, 1f, 5), Vector3.Zero);
            // With neither drag nor gravity the wind alone changes this speed, which the check
            // after leaving relies on.
            inside.Drag = 0f;
            t.Host.Time.TimeScale = timeScale;
            // The fixed step shrinks with the time scale: at 0.2 it is 0.004 s, giving five times
            // as many steps per game second. A fixed push per step would then act as five times
            // the acceleration, and over the same distance that means √5, about 2.2 times, the
            // exit speed.
            t.Host.Time.FixedDeltaTime = 0.02f * timeScale;
            float start = t.Host.Time.Time;
            // Waits on the game clock, since 0.1 s of game time lasts about 0.5 s of real time at
            // scale 0.2. Waiting a set real time would compare the runs at different points.
            t.Host.StepUntil(() => t.Host.Time.Time - start >= 0.1f, 10f);
            Assert.Contains(inside, wind.BlownRigidbodies);
            Assert.True(inside.Velocity.X > 0.5f, $"{inside.Velocity}");
            Assert.Equal(0f, outside.Velocity.Length(), 3);
            // Out of the volume the push stops: the speed it has is all it keeps.
            t.Host.StepUntil(() => inside.Node.Position.X > 2.6f, 20f);
            var leaving = inside.Velocity.X;
            start = t.Host.Time.Time;
            t.Host.StepUntil(() => t.Host.Time.Time - start >= 0.3f, 10f);
            Assert.Empty(wind.BlownRigidbodies);
            Assert.Equal(leaving, inside.Velocity.X, 2);
            return leaving;
        }
        // The lower bound of 1 keeps the comparison from passing on two speeds that are both close
        // to zero.
        float normal = Drift(1f);
        Assert.True(normal > 1f, $"left the wind at {normal}");
        // Pushed per step rather than by a force, the shorter steps of slow motion would blow it out twice as fast.
        Assert.InRange(Drift(0.2f), normal * 0.95f, normal * 1.05f);
    }

    [Fact]
    public void AnObjectThatSlidesIntoAHoleFallsThroughTheHoledFloorAndIsAnObstacleAgainBelow()
    {
        using var t = new TestHost();
        // Centred at −0.5 with height 1, the floor has its top at y = 0 and its underside at −1.
        var floor = new Node("Floor") { Layer = LayerMask.NameToLayer("HoleGround"), Position = new Vector3(0, -0.5f, 0) };
        floor.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        var holeNode = Template.Load("Templates/Arena/Hole").Instantiate();
        holeNode.Position = new Vector3(3, 0, 0);
        holeNode.LocalScale = new Vector3(2, 1, 2);
        var hole = holeNode.GetComponent<HoleTrigger>()!;
        // The listeners record every call, so comparing whole lists later shows that each event
        // came once and for the crate alone.
        var started = new List<Node>();
        var stopped = new List<Node>();
        hole.onObjectStartFalling.AddListener(started.Add);
        hole.onObjectStopFalling.AddListener(stopped.Add);
        // At y = 0.2 the 0.4 box just touches the floor, so it slides at 4 units per second
        // towards the hole at x = 3 instead of dropping first.
        var crate = Box("Obstacle", new Vector3(0, 0.2f, 0), new Vector3(4, 0, 0), gravity: true);
        var resting = Box("Obstacle", new Vector3(-3, 0.2f, 0), Vector3.Zero, gravity: true);

        Assert.True(t.Host.StepUntil(() => started.Count > 0, 2f));
        // The floor collider is one solid box with no opening, so getting through depends on the
        // crate not colliding with it. The layer it wears meanwhile is checked here, and it has to
        // get its old one back below.
        Assert.Equal(LayerMask.NameToLayer("AvoidGroundObstacle"), crate.Node.Layer);
        Assert.True(t.Host.StepUntil(() => stopped.Count > 0, 5f), $"crate at {crate.Node.Position}");
        Assert.Equal([crate.Node], started);
        Assert.Equal([crate.Node], stopped);
        // Lower than the floor's underside, so the crate went right through and is not stuck
        // inside.
        Assert.True(crate.Node.Position.Y < -1f, $"{crate.Node.Position}");
        Assert.Equal(LayerMask.NameToLayer("Obstacle"), crate.Node.Layer);
        // Off the hole the floor still holds.
        Assert.True(resting.Node.Position.Y > 0.1f, $"{resting.Node.Position}");
    }

    /// <summary>
    /// Offers the three signatures a bound call may have: no argument, the collider, or the handler
    /// and the collider. Each call adds a line to one list, so the order between enter, stay and
    /// exit can be checked as well.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void Plain() => Calls.Add("plain");
        public void WithCollider(Collider other) => Calls.Add("collider " + other.Node.Name);
        public void WithBoth(TriggerHandler handler, Collider other) => Calls.Add($"both {handler.Node.Name} {other.Node.Name}");
        public void Stayed(Collider other) => Calls.Add("stay");
        public void Left() => Calls.Add("exit");
    }

    [Fact]
    public void TheTriggerForwarderCallsWhatDesignersBoundForTheLayersItListensTo()
    {
        using var t = new TestHost();
        // Created inactive so that the layers and calls are in place before the handler wakes.
        // Activating it is what checks the bindings: the missing method is logged before any body
        // has touched the plate.
        var node = new Node("Plate", null, active: false) { Layer = LayerMask.NameToLayer("Trigger"), Position = new Vector3(0, 0.5f, 0) };
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 2);
        box.IsTrigger = true;
        var receiver = new Node("Receiver").AddComponent<Receiver>();
        var handler = node.AddComponent<TriggerHandler>();
        handler.layers = ["Character"];
        handler.onTriggerEnterEvent.calls =
        [
            new TriggerCall { target = receiver, method = nameof(Receiver.Plain) },
            new TriggerCall { target = receiver, method = nameof(Receiver.WithCollider) },
            new TriggerCall { target = receiver, method = nameof(Receiver.WithBoth) },
            new TriggerCall { target = receiver, method = "NoSuchMethod" },
        ];
        handler.onTriggerStayEvent.calls = [new TriggerCall { target = receiver, method = nameof(Receiver.Stayed) }];
        handler.onTriggerExitEvent.calls = [new TriggerCall { target = receiver, method = nameof(Receiver.Left) }];
        // Counts a listener added from code, which must fire alongside the calls bound by name.
        int codeListener = 0;
        handler.OnTriggerEnterEvent.AddListener((_, _) => codeListener++);
        node.SetActive(true);
        Assert.Contains(t.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Plate.onTriggerEnterEvent") && l.Text.Contains("NoSuchMethod"));

        // Takes the same path as the hero at the same speed, so only its layer can keep it out of
        // the recorded calls.
        var stranger = Box("Obstacle", new Vector3(0, 0.5f, -3), new Vector3(0, 0, 3));
        var hero = Box("Character", new Vector3(0, 0.5f, -3), new Vector3(0, 0, 3));
        hero.Node.Name = "Hero";
        t.Host.StepUntil(() => hero.Node.Position.Z > -0.2f, 2f);
        // Only the first three entries are compared, because stay calls follow for as long as the
        // hero overlaps the plate.
        Assert.Equal(["plain", "collider Hero", "both Plate Hero"], receiver.Calls.Take(3));
        Assert.Equal(1, codeListener);
        Assert.Contains("stay", receiver.Calls);
        // The plate ends at z = 1 and the hero reaches 0.2 to each side, so at 2 it is well clear.
        // The two extra steps would reveal a stay call or a second exit arriving late.
        t.Host.StepUntil(() => hero.Node.Position.Z > 2f, 2f);
        t.Host.Step(2);
        Assert.Equal("exit", receiver.Calls[^1]);
        Assert.Equal(1, receiver.Calls.Count(c => c == "exit"));
        Assert.DoesNotContain(receiver.Calls, c => c.Contains(stranger.Node.Name));
    }

    [Fact]
    public void TheSnapPlateLightsWhenTheHeroStepsOnAndDimsWhenItStepsOff()
    {
        using var t = new TestHost();
        var plate = Template.Load("Templates/Objects/SnapPlate").Instantiate();
        var zone = plate.GetComponent<SnapZone>()!;
        // The zone's state tells which way it was last played, while this tween's own state tells
        // whether the fade has finished, so the test reads both.
        var fade = (MTweenShaderColor)zone.fadeInTween!;
        var hero = Box("Character", new Vector3(0, 0.5f, -3), new Vector3(0, 0, 4));
        Assert.True(t.Host.StepUntil(() => zone.CurrentCustomState == MTweenState.PlayedForward, 1f));
        // Asking again the same way changes nothing.
        zone.PlayForward();
        t.Host.StepSeconds(0.4f);
        Assert.Equal(MTweenState.EndState, fade.CurrentState);
        Assert.True(t.Host.StepUntil(() => zone.CurrentCustomState == MTweenState.PlayedBackward, 2f), $"hero at {hero.Node.Position}");
        t.Host.StepSeconds(0.4f);
        Assert.Equal(MTweenState.BeginState, fade.CurrentState);
    }

    [Fact]
    public void ARewardLabelReadsPlusItsRewardRisesAndLastsItsLifetimeOnTheClockItKeeps()
    {
        using var t = new TestHost();
        // The clock is chosen right after instantiation, before any step has aged the label. The
        // text is given without a sign, and the label adds the plus.
        CoinsFlyObject Label(bool realTime)
        {
            var node = Template.Load("Templates/Objects/GemRewardLabel").Instantiate();
            var label = node.GetComponent<CoinsFlyObject>()!;
            label.ignoreTimeScale = realTime;
            label.SetRewardLabel("1");
            return label;
        }
        t.Host.Time.TimeScale = 0.5f;
        var game = Label(realTime: false);
        var real = Label(realTime: true);
        Assert.Equal("+1", game.rewardLabel!.Value);
        float y = game.Node.Position.Y;
        float life = game.lifetime;
        // At half speed the game-time label lives twice its lifetime in real time, the other one just its lifetime.
        t.Host.StepSeconds(life * 1.3f);
        Assert.True(game.IsAlive() && game.Node.Position.Y > y, "the game-time label went early or did not rise");
        Assert.False(real.IsAlive());
        // Now 2.3 lifetimes have passed in real time. At half speed that is 1.15 on the game
        // clock, past the end, whereas the first wait of 1.3 had used up only 0.65.
        t.Host.StepSeconds(life);
        Assert.False(game.IsAlive());
    }

    [Fact]
    public void FreeIdentifiersAvoidThoseTaken()
    {
        using var t = new TestHost();
        var ids = new IDRandomizer();
        for (int i = 0; i < 1000; i++)
        {
            // Getting an id does not reserve it: it is still missing from the taken list
            // afterwards, and AddID has to be called to claim it. MaxId itself is never handed
            // out.
            int id = ids.GetFreeID();
            Assert.InRange(id, 0, IDRandomizer.MaxId - 1);
            Assert.DoesNotContain(id, ids.preparedIds);
            ids.AddID(id);
        }
        // Adding an id that is already taken leaves the count at 1000, so a single removal is
        // enough to free it.
        ids.AddID(ids.preparedIds[0]);
        Assert.Equal(1000, ids.preparedIds.Count);
        ids.RemoveID(ids.preparedIds[0]);
        Assert.Equal(999, ids.preparedIds.Count);
    }
}
