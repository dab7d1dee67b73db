/*
 * Checks the jointed figure that MannequinBuilder makes and the figure templates, each test in its
 * own HeadlessHost. A figure starts frozen, with kinematic bodies and disabled colliders, while
 * its Animator poses the bones by name. To become a ragdoll it needs the animator off, the
 * colliders on and the bodies non-kinematic. Bone names and their order link the builder, the
 * animation clips and these tests.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Testing;

namespace Inkblade.Game.Tests.Units;

using Inkblade.Game.Units;

public class MannequinTests
{
    /// <summary>
    /// The order counts: it is compared one by one with the builder's Bones, parents before their
    /// children, and the ragdoll test relies on index 1 being the spine. Tracks in the animation
    /// clips may use these names and no others.
    /// </summary>
    private static readonly string[] BoneNames =
        ["Hips", "Spine", "Head", "UpperArm_L", "LowerArm_L", "UpperArm_R", "LowerArm_R", "UpperLeg_L", "LowerLeg_L", "UpperLeg_R", "LowerLeg_R"];

    [Fact]
    public void BuildsAFrozenRagdollWithSocketsAndVisuals()
    {
        using var host = new HeadlessHost();
        var m = MannequinBuilder.Build("Hero", material: new Inkblade.Engine.Rendering.Material());
        host.Step();

        Assert.Equal(BoneNames, m.Bones.Select(b => b.Node.Name));
        Assert.All(m.Bones, b =>
        {
            Assert.True(b.Body.IsKinematic);
            Assert.False(b.Collider.Enabled);
            // The hips are the top of the chain and hang on nothing; each other bone is joined to
            // the body on its parent node, so joints and node tree describe the same skeleton.
            if (b.Node.Name == "Hips") Assert.Null(b.Joint);
            else Assert.Same(b.Node.Parent!.GetComponent<Rigidbody>(), b.Joint!.ConnectedBody);
        });
        Assert.Equal(m.Root.GetComponentsInChildren<Rigidbody>(), m.Bones.Select(b => b.Body));
        Assert.Same(m.Bone("LowerArm_R"), m.SwordSocket.Parent);
        Assert.Same(m.Bone("LowerArm_R"), m.PistolSocket.Parent);
        // the pistol points on along the hanging forearm, the sword forward and down, clear of the floor
        Assert.True(Vector3.Dot(m.PistolSocket.Forward, -Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(m.SwordSocket.Forward, Vector3.Normalize(new Vector3(0, -1, 1))) > 0.99f);
        // Takes a point 1.05 along the sword socket's forward axis and asks for it to stay above
        // the floor, which lies at the root's height.
        Assert.True(m.SwordSocket.TransformPoint(new Vector3(0, 0, 1.05f)).Y > 0.05f);
        Assert.Equal(MannequinBuilder.Parts.Count, m.Root.GetComponentsInChildren<Inkblade.Engine.Rendering.MeshRenderer>().Count);

        // stands about 1.8 tall with its feet at the root
        float feet = m.Bone("LowerLeg_L").Position.Y - 0.44f - 0.06f;
        float top = m.Bone("Head").Position.Y + 0.28f;
        // The sole is 0.44 + 0.06 = 0.5 below the lower leg's node, so that node must sit 0.45 to
        // 0.55 up. In the same way the head's node must lie between 1.42 and 1.62.
        Assert.InRange(feet, -0.05f, 0.05f);
        Assert.InRange(top, 1.7f, 1.9f);
    }

    [Fact]
    public void EveryControllerLoadsFromContentAndItsClipsDriveOnlyRealBones()
    {
        using var host = new HeadlessHost();
        foreach (var name in new[] { "Hero", "Enemy", "Runner", "Hostage" })
        {
            var controller = AnimationLibrary.LoadController(name);
            // A controller that fails to load comes back as null, so the host's log lines are used
            // as the failure message to show the reason.
            Assert.True(controller is not null, string.Join("\n", host.Log.Lines.Select(l => l.Text)));
            foreach (var state in controller!.States)
            {
                Assert.NotNull(state.Clip);
                foreach (var track in state.Clip!.Tracks) Assert.Contains(track.Bone, BoneNames);
            }
        }
    }

    [Fact]
    public void HeroPreparesThenDashesAndEveryStateHoldsAFinitePose()
    {
        using var host = new HeadlessHost();
        var m = MannequinBuilder.Build("Hero", controllerName: "Hero");
        var animator = m.Animator;
        host.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        // Both triggers are set before a single step. Run has to stay pending while PrepareForRun
        // plays and take effect after it, without being set again.
        animator.SetTrigger("PrepareForRun");
        animator.SetTrigger("Run");
        host.Step();
        Assert.Equal("PrepareForRun", animator.CurrentStateName);
        host.StepSeconds(0.4f);
        Assert.Equal("Run", animator.CurrentStateName);
        host.StepSeconds(0.4f);
        var sword = m.Bone("UpperArm_R");
        // The arm hangs along its own -Y, so this is the direction it points in; a dot product
        // above 0.4 puts it within about 66 degrees of straight forward.
        Assert.True(Vector3.Dot(sword.TransformDirection(-Vector3.UnitY), Vector3.UnitZ) > 0.4f, "the sword arm is thrown forward");

        // Idle comes last so that the state check after the loop also proves the way back. 0.7 s
        // per trigger gives the transition time before the pose is checked.
        foreach (var trigger in new[] { "QuickAttack", "Move", "Finish", "Idle" })
        {
            animator.SetTrigger(trigger);
            host.StepSeconds(0.7f);
            Assert.All(m.Bones, b => Assert.True(float.IsFinite(b.Node.Position.Y) && b.Node.Position.Y > -0.3f, $"{trigger}: {b.Node.Name}"));
        }
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void ReleasedFigureFallsAsARagdoll()
    {
        using var host = new HeadlessHost();
        var floor = new Node("Floor") { Position = new Vector3(0, -0.5f, 0) };
        // A height of 1 centred at -0.5 puts the floor's upper face at 0, where the figure's feet
        // are.
        floor.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var m = MannequinBuilder.Build("Enemy", controllerName: "Enemy");
        host.Step(2);
        // The animator goes off first, as it would otherwise keep writing its pose over the bones
        // that physics is moving.
        m.Animator.Enabled = false;
        foreach (var b in m.Bones)
        {
            b.Collider.Enabled = true;
            b.Body.IsKinematic = false;
        }
        // Pushes the spine so that the figure topples instead of possibly balancing on its feet.
        m.Bones[1].Body.AddForce(new Vector3(0, 0, 40), ForceMode.Impulse);
        host.StepSeconds(3);
        var hips = m.Bone("Hips").Position;
        Assert.True(float.IsFinite(hips.X) && float.IsFinite(hips.Y));
        // Upright, the lower legs alone begin about 0.5 up with the hips above them, so hips at or
        // below 0.5 mean that it lies down, and above 0 that the floor held it.
        Assert.InRange(hips.Y, 0f, 0.5f);
    }
}

public class FigureTemplateTests
{
    [Theory]
    [InlineData("Hero", "Idle", "Sword")]
    [InlineData("Enemy", "Idle", "Pistol")]
    [InlineData("Runner", "Run", "Pistol")]
    [InlineData("Hostage", "HandsUp", null)]
    public void FigureTemplatesBuildAnAnimatedRig(string name, string startState, string? weapon)
    {
        using var host = new HeadlessHost();
        var root = Inkblade.Engine.Content.Template.Load("Templates/Figures/" + name).Instantiate();
        var animator = root.GetComponent<Animator>()!;
        var figure = root.GetComponent<MannequinFigure>()!;
        var spine = root.Find("Spine")!;
        // Read before the first step, while the animator has not yet posed the bone, so that a
        // change later proves the animation reaches it.
        var rest = spine.LocalRotation;
        host.StepSeconds(0.5f);

        Assert.Equal(11, root.GetComponentsInChildren<Rigidbody>().Count);
        Assert.Equal(startState, animator.CurrentStateName);
        Assert.NotEqual(rest, spine.LocalRotation); // the animator found its bones
        // For the hostage both sides are null: it carries no weapon, and the null-conditional
        // access turns a missing node into a null name.
        Assert.Equal(weapon, figure.WeaponNode?.Name);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
