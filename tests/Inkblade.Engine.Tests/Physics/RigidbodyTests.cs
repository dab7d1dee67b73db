/*
 * Runs rigid-body physics in a real game loop without a display and checks where bodies end up. A
 * test opens a host, builds colliders with the fixture's Box and Sphere or from bare nodes,
 * advances time, then reads node positions, velocities and recorded contacts. StepPhysics counts
 * physics steps, StepSeconds counts time and Step counts frames, so expected values depend on
 * which one is used. The host must be opened before any node is made, and it is disposed when the
 * test ends. Two small components, Contacts and PushOnce, act from inside the loop where a test
 * needs a callback.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Tests;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;


/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which keeps the
/// allocation count in the last test apart from other tests that measure memory.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class RigidbodyTests
{
    /// <summary>
    /// Keeps the other collider's name for each enter callback, so a list with one entry proves
    /// that the contact began only once.
    /// </summary>
    private sealed class Contacts : Component, ICollisionHandler
    {
        public readonly List<string> Hits = new();
        public void OnCollisionEnter(Collision collision) => Hits.Add(collision.Collider!.Name);
    }

    /// <summary>
    /// Adds its force from FixedUpdate in a single step. Without the _done flag the push would be
    /// repeated in later steps and the velocity would keep growing.
    /// </summary>
    private sealed class PushOnce : Component
    {
        public Vector3 Amount;
        public ForceMode Mode;
        private bool _done;
        protected override void FixedUpdate()
        {
            if (_done) return;
            _done = true;
            GetComponent<Rigidbody>()!.AddForce(Amount, Mode);
        }
    }

    /// <summary>
    /// Expected velocities: Force gives amount * step / mass, so 10 * 0.02 / 2 = 0.1 and 50 * 0.02
    /// / 0.5 = 2. Impulse leaves out the time, 10 / 2 = 5, and VelocityChange leaves out the mass
    /// as well, giving 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]          // 10 N over one 0.02 s step on 2 kg
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    [InlineData(ForceMode.Force, 50f, 0.5f, 2f)]
    public void PushedBoxGainsTheExpectedVelocity(ForceMode mode, float amount, float mass, float expected)
    {
        using var host = Host();
        host.Time.FixedDeltaTime = Step;
        var box = Box("box", Vector3.Zero, Vector3.One, kind: Kind.Dynamic);
        var rb = box.AttachedRigidbody!;
        rb.Mass = mass;
        rb.Drag = 0f;
        var push = box.Node.AddComponent<PushOnce>();
        push.Amount = new Vector3(amount, 0, 0);
        push.Mode = mode;
        host.StepPhysics(); // FixedUpdate starts with the frame after Start
        Assert.Equal(0f, rb.Velocity.X);
        host.StepPhysics();
        Assert.Equal(expected, rb.Velocity.X, 4);
        // With no drag and no second push, four more steps must leave the velocity as it was; a
        // force that was not cleared after its step would show here.
        host.StepPhysics(4);
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.True(box.Node.Position.X > 0);
    }

    [Fact]
    public void FallingBoxLandsOnTheFloorOnceAndComesToRest()
    {
        using var host = Host();
        // The slab is 1 thick and centred at -0.5, so its top lies at y = 0 and a unit box rests
        // with its centre at 0.5. Other tests here use the same floor.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "Floor");
        var box = Box("box", new Vector3(0, 3, 0), Vector3.One, kind: Kind.Dynamic, gravity: true);
        var contacts = box.Node.AddComponent<Contacts>();
        host.StepSeconds(3f);
        Assert.Equal(0.5f, box.Node.Position.Y, 1);
        Assert.True(box.AttachedRigidbody!.Velocity.Length() < 0.05f);
        // Comparing the whole list also fails if the box loses and regains contact while it
        // settles.
        Assert.Equal(new[] { "floor" }, contacts.Hits);
    }

    /// <summary>
    /// Both boxes start above the same slab and differ only in layer, so the layer matrix alone
    /// decides which one falls through.
    /// </summary>
    [Fact]
    public void CollisionMatrixLetsIgnoredLayersFallThrough()
    {
        using var host = Host();
        Box("hole", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), "HoleGround");
        var falling = Box("falling", new Vector3(0, 1, 0), Vector3.One, "AvoidGroundObstacle", Kind.Dynamic, gravity: true);
        var standing = Box("standing", new Vector3(3, 1, 0), Vector3.One, "Obstacle", Kind.Dynamic, gravity: true);
        host.StepSeconds(1.5f);
        // The slab's underside is at y = -1, so a centre below -2 means the box has passed right
        // through.
        Assert.True(falling.Node.Position.Y < -2f);
        Assert.Equal(0.5f, standing.Node.Position.Y, 1);

        // Back on a layer that collides, it no longer passes through.
        standing.Node.Layer = Layer("AvoidGroundObstacle");
        // The layer changes while the box is resting in contact, so the existing contact has to be
        // dropped too, not just new ones filtered.
        host.StepSeconds(1f);
        Assert.True(standing.Node.Position.Y < -1f);
    }

    [Fact]
    public void KinematicBodyFollowsItsNodeAndPushesDynamicOnes()
    {
        using var host = Host();
        var pusher = Box("pusher", new Vector3(-3, 0, 0), Vector3.One, kind: Kind.Kinematic);
        var crate = Box("crate", Vector3.Zero, Vector3.One, kind: Kind.Dynamic);
        host.StepPhysics();
        for (int i = 0; i < 50; i++)
        {
            // Moving the node by 0.08 per 0.02 s step makes a speed of 0.08 / 0.02 = 4, and 50
            // moves cover 4 units, from -3 to 1. The body has to derive that velocity from the
            // node's movement, as nothing sets it.
            pusher.Node.Position += new Vector3(0.08f, 0, 0);
            host.StepPhysics();
        }
        Assert.Equal(1f, pusher.Node.Position.X, 3);
        Assert.Equal(4f, pusher.AttachedRigidbody!.Velocity.X, 2);
        // The pusher's front face ends at 1 + 0.5 = 1.5, so a crate pushed clear has its centre at
        // 2 or beyond; 1.9 allows a slight overlap.
        Assert.True(crate.Node.Position.X > 1.9f, $"crate at {crate.Node.Position}");
    }

    [Fact]
    public void DynamicChildKeepsItsWorldPoseWhenItsParentMoves()
    {
        using var host = Host();
        var parent = new Node("parent");
        var child = new Node("child", parent);
        child.LocalPosition = new Vector3(0, 5, 0);
        child.AddComponent<SphereCollider>();
        var rb = child.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        host.StepPhysics();
        // A plain child would be carried along to (10, 5, 0). The simulation owns a dynamic body's
        // world pose, so the child must still be at (0, 5, 0) after the steps.
        parent.Position = new Vector3(10, 0, 0);
        host.StepPhysics(3);
        Assert.Equal(new Vector3(0, 5, 0), child.Position, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void ChildCollidersFormOneBodyAroundTheirCentreOfMass()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var root = new Node("dumbbell");
        root.Position = new Vector3(0, 2, 0);
        // Two equal boxes at x = 0 and x = 2 share one body on the root, so the centre of mass is
        // at x = 1, away from the root's own origin. It is read before any step has run.
        foreach (var x in new[] { 0f, 2f })
        {
            var part = new Node($"end{x}", root);
            part.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        var rb = root.AddComponent<Rigidbody>();
        Assert.Equal(new Vector3(1, 2, 0), rb.WorldCenterOfMass, new Vec3Comparer(1e-4f));
        host.StepSeconds(2f);
        Assert.Equal(0.5f, root.Position.Y, 1);
        Assert.True(Rotations.Angle(Quaternion.Identity, root.Rotation) < 2f, "a symmetric compound lands flat");
        // Checks the far end as well: a body turning about the root instead of the centre of mass
        // could have the root at the right height and this end too high or low.
        Assert.Equal(0.5f, root.GetChild(1).Position.Y, 1);
    }

    [Fact]
    public void GravityIsReadWriteAndSlowMotionKeepsTheSameMotionPerScaledSecond()
    {
        // Returns the height after one scaled second. At a time scale of 0.25 the host runs for 1
        // / 0.25 = 4 seconds, and 4 * 0.25 = 1. The fixed step shrinks by the same factor, so slow
        // motion uses more, shorter steps.
        float Fall(float timeScale)
        {
            using var host = Host();
            host.Time.TimeScale = timeScale;
            host.Time.FixedDeltaTime = Step * timeScale;
            GameLoop.Current.Physics.Gravity = new Vector3(0, -5f, 0);
            var ball = Sphere("ball", new Vector3(0, 100, 0), 0.5f, kind: Kind.Dynamic, gravity: true);
            ball.AttachedRigidbody!.Drag = 2f;
            host.StepSeconds(1f / timeScale);
            Assert.Equal(new Vector3(0, -5f, 0), GameLoop.Current.Physics.Gravity);
            return ball.Node.Position.Y;
        }
        float normal = Fall(1f);
        // Without drag, one second at 5 would drop the ball 2.5 units. Drag takes some of that
        // away, so the test only asks for more than 1, enough to show that the ball really fell
        // before the two runs are compared.
        Assert.True(normal < 99f, $"fell to {normal}");
        Assert.Equal(normal, Fall(0.25f), 1);
    }

    [Fact]
    public void RestingBodySleepsUnlessItsThresholdIsZero()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var sleeper = Box("sleeper", new Vector3(0, 0.5f, 0), Vector3.One, kind: Kind.Dynamic, gravity: true);
        var awake = Box("awake", new Vector3(3, 0.5f, 0), Vector3.One, kind: Kind.Dynamic, gravity: true);
        // A threshold of zero must keep this box awake although it lies as still as the other one.
        awake.AttachedRigidbody!.SleepThreshold = 0f;
        host.StepSeconds(3f);
        Assert.True(sleeper.AttachedRigidbody!.IsSleeping);
        Assert.False(awake.AttachedRigidbody.IsSleeping);
        sleeper.AttachedRigidbody.WakeUp();
        // One step after waking is enough to check that the body does not fall straight back to
        // sleep.
        host.StepPhysics();
        Assert.False(sleeper.AttachedRigidbody.IsSleeping);
    }

    [Fact]
    public void MovePositionTeleportsDynamicBodiesAndSweepsKinematicOnes()
    {
        using var host = Host();
        var dyn = Box("dyn", Vector3.Zero, Vector3.One, kind: Kind.Dynamic);
        var kin = Box("kin", new Vector3(0, 0, 5), Vector3.One, kind: Kind.Kinematic);
        host.StepPhysics();
        dyn.AttachedRigidbody!.MovePosition(new Vector3(4, 0, 0));
        kin.AttachedRigidbody!.MovePosition(new Vector3(1, 0, 5));
        kin.AttachedRigidbody.MoveRotation(Rotations.Euler(0, 90, 0));
        // Both moves are carried out by this step. The kinematic body covers 1 unit within it,
        // which makes its velocity 1 / 0.02 = 50; the dynamic one is only checked for its new
        // place.
        host.StepPhysics();
        Assert.Equal(new Vector3(4, 0, 0), dyn.Node.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(new Vector3(1, 0, 5), kin.Node.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(1f / Step, kin.AttachedRigidbody.Velocity.X, 1);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 90, 0), kin.Node.Rotation) < 0.1f);
    }

    [Fact]
    public void RemovingTheRigidbodyLeavesItsCollidersStatic()
    {
        using var host = Host();
        var box = Box("box", new Vector3(0, 5, 0), Vector3.One, kind: Kind.Dynamic, gravity: true);
        host.StepPhysics(10);
        Assert.True(box.Node.Position.Y < 5f);
        EngineObject.Destroy(box.AttachedRigidbody);
        // The removal is checked after a step. The height is read after that step too, so the
        // exact comparison below covers only the time without a body.
        host.StepPhysics();
        Assert.Null(box.AttachedRigidbody);
        float y = box.Node.Position.Y;
        host.StepPhysics(20);
        Assert.Equal(y, box.Node.Position.Y);
        // The collider must still be found by queries at its final place. The ray starts at y = 10
        // and meets the top face at y + 0.5, hence the distance 10 - y - 0.5.
        Assert.True(GameLoop.Current.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f, LayerMask.Everything));
        Assert.Same(box, hit.Collider);
        Assert.Equal(10f - y - 0.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, false)]
    [InlineData(RigidbodyInterpolation.Interpolate, true)]
    public void InterpolatedBodiesMoveEveryFrameBetweenSteps(RigidbodyInterpolation mode, bool movesEveryFrame)
    {
        using var host = Host();
        var ball = Sphere("ball", new Vector3(0, 50, 0), 0.5f, kind: Kind.Dynamic, gravity: true);
        var rb = ball.AttachedRigidbody!;
        rb.Interpolation = mode;
        // Gets the ball falling first, so that a frame without movement can only come from the
        // step timing.
        host.Step(10);
        int stillFrames = 0;
        float last = ball.Node.Position.Y;
        // Thirty frames last half a second and hold about 25 steps, so without interpolation some
        // five frames draw the ball where it was. With interpolation no frame may do so.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            float y = ball.Node.Position.Y;
            Assert.True(y <= last);
            if (y == last) stillFrames++;
            last = y;
            // The body's own position is the stepped one, never behind the drawn node.
            Assert.True(rb.Position.Y <= y + 1e-5f);
        }
        // 60 frames a second over 50 steps a second: some frames run no step.
        Assert.Equal(movesEveryFrame, stillFrames == 0);
    }

    /// <summary>
    /// Builds a scene that uses triggers, contacts, interpolation, a joint, forces and ray casts
    /// together, then requires 240 frames to allocate no managed memory.
    /// </summary>
    [Fact]
    public void SteadyPlayAllocatesNothingPerFrame()
    {
        using var host = Host();
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Floor");
        Box("zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var mover = Box("mover", new Vector3(-4, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), kind: Kind.Kinematic);
        var crate = Box("crate", new Vector3(0, 3, 4), Vector3.One, kind: Kind.Dynamic, gravity: true);
        crate.AttachedRigidbody!.Interpolation = RigidbodyInterpolation.Interpolate;
        var hook = Sphere("hook", new Vector3(4, 3, 0), 0.1f, kind: Kind.Kinematic).AttachedRigidbody!;
        var weight = Sphere("weight", new Vector3(5, 3, 0), 0.2f, kind: Kind.Dynamic, gravity: true).AttachedRigidbody!;
        // Keeps the weight simulated, so the joint is still being solved during the measured
        // frames; the last assertion confirms it.
        weight.SleepThreshold = 0f;
        var joint = weight.Node.AddComponent<CharacterJoint>();
        // The anchor is local to the weight: 5 - 1 = 4 puts it exactly on the hook, so the joint
        // starts without a stretch to correct.
        joint.Anchor = new Vector3(-1, 0, 0);
        joint.Axis = Vector3.UnitX;
        joint.SwingLimit = 170f;
        joint.ConnectedBody = hook;
        // Made once outside the measured frames and filled again by each cast.
        var hits = new RaycastHit[8];

        void Frame(int i)
        {
            // The mover sweeps through the trigger zone and back: enter, stay and exit every cycle.
            mover.Node.Position = new Vector3(-4 + 8 * MathF.Abs((i % 120) / 60f - 1f), 0.5f, 0);
            crate.AttachedRigidbody.AddForce(new Vector3(0, 14f, 0));
            GameLoop.Current.Physics.RaycastNonAlloc(new Ray(new Vector3(0, 10, 4), -Vector3.UnitY), hits, 100f, LayerMask.Everything);
            host.Step();
        }
        // Two full cycles let buffers grow and code paths run for the first time. The measured
        // loop then repeats the same frames, so anything it allocates is a steady cost.
        for (int i = 0; i < 240; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(weight.IsSleeping);
    }
}
