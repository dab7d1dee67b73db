/*
 * Runs animators on small figures in a headless host and checks which state they are in, how far
 * the arm has turned and how far state time has moved. Controller builds a two-state machine and
 * Figure a node tree for it; most tests join the two, set triggers and step the host by frames or
 * seconds. Frames are a sixtieth of a second, so the expected angles and times follow from the
 * number of steps. Order matters throughout: a trigger acts only when a later step updates the
 * animator.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class PickVariant : StateBehaviour
    {
        public int Value { get; set; }
        /// <summary>
        /// Writes the parameter on entry, so that transitions leaving the state can already test
        /// it.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorState state) => animator.SetInteger("Variant", Value);
    }

    /// <summary>
    /// Keys are pairs of time and degrees about the x axis. The track is bound to a node by the
    /// name Arm, which Figure has to provide.
    /// </summary>
    private static AnimationClip ArmClip(string name, float length, bool loop, params (float t, float x)[] keys)
    {
        var clip = new AnimationClip(name, length, loop);
        var list = new List<(float, Vector3)>();
        foreach (var (t, x) in keys) list.Add((t, new Vector3(x, 0, 0)));
        clip.AddTrack("Arm", list);
        return clip;
    }

    /// <summary>
    /// Idle is added first and no default is named, so the animator starts there. Idle keeps the
    /// arm at 0 degrees and Raise at 90, which makes the measured angle tell how much of Raise is
    /// blended in.
    /// </summary>
    private static (AnimatorController controller, AnimatorState idle, AnimatorState raise) Controller(float fade)
    {
        var c = new AnimatorController { Name = "test" };
        c.AddParameter("Raise", AnimatorParameterType.Trigger);
        c.AddParameter("Variant", AnimatorParameterType.Int);
        var idle = c.AddState("Idle", ArmClip("Idle", 1, true, (0, 0), (1, 0)));
        var raise = c.AddState("Raise", ArmClip("Raise", 1, false, (0, 90), (1, 90)));
        // A null source means any state, so Raise can be entered from wherever the machine is.
        c.AddTransition(null, raise, fade).Conditions.Add(new AnimatorCondition("Raise", AnimatorConditionMode.If));
        // This transition has no condition, only an exit time. Raise is 1 second long, so it goes
        // back to Idle after 1 second.
        c.AddTransition(raise, idle, 0).ExitTime = 1f;
        return (c, idle, raise);
    }

    /// <summary>
    /// Arm sits two levels below the animator's node, so the track has to find it by name deeper in
    /// the tree.
    /// </summary>
    private static (Animator animator, Node arm) Figure(AnimatorController controller, Quaternion armRest = default)
    {
        var root = new Node("Figure");
        // The default of Quaternion is all zeros, which is no rotation, so an omitted rest pose
        // becomes the identity.
        var arm = new Node("Arm", new Node("Body", root)) { LocalRotation = armRest == default ? Quaternion.Identity : armRest };
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, arm);
    }

    private static float ArmAngle(Node arm, Quaternion rest) => Rotations.Angle(arm.LocalRotation, rest);

    [Fact]
    public void TriggerMovesToItsStateCrossFadesAndReturnsAfterTheExitTime()
    {
        using var host = new HeadlessHost();
        // A rest pose other than the identity shows that clip angles are applied on top of it and
        // do not replace it.
        var rest = Rotations.Euler(0, 30, 0);
        var (controller, _, _) = Controller(fade: 0.5f);
        var (animator, arm) = Figure(controller, rest);
        host.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(ArmAngle(arm, rest) < 0.01f, "idle keeps the rest pose");

        animator.SetTrigger("Raise");
        // Half of the 0.5 s fade from 0 to 90 degrees gives about 45.
        host.StepSeconds(0.25f);
        Assert.Equal("Raise", animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        Assert.False(animator.GetTrigger("Raise"), "the transition consumed the trigger");
        Assert.InRange(ArmAngle(arm, rest), 30f, 60f); // about half way through the fade

        // Now 0.6 s into Raise: past the fade, but short of the exit time.
        host.StepSeconds(0.35f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(90f, ArmAngle(arm, rest), 1);

        // At 1.1 s the exit time of 1 has passed, and the return has no fade, so the arm is at
        // rest at once.
        host.StepSeconds(0.5f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(ArmAngle(arm, rest) < 0.01f);
    }

    /// <summary>
    /// Sixty frames are 1 second of real time, or 0.2 s at a time scale of 0.2. Only the unscaled
    /// mode sees the full second.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0.2f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    [InlineData(AnimatorUpdateMode.AnimatePhysics, 0.2f)]
    public void UpdateModesAdvanceOnTheirClockInSlowMotion(AnimatorUpdateMode mode, float expectedSeconds)
    {
        using var host = new HeadlessHost();
        var (controller, _, _) = Controller(0.1f);
        var (animator, _) = Figure(controller);
        animator.UpdateMode = mode;
        host.Step();
        float start = animator.StateTime;
        // slow motion as the game sets it: the physics step shrinks with the time scale
        host.Time.TimeScale = 0.2f;
        // At 0.004 s a step, 0.2 s of scaled time still takes about 50 physics steps, so the
        // motion stays smooth.
        host.Time.FixedDeltaTime = 0.02f * 0.2f;
        host.Step(60);
        // physics mode may also run off the scaled time already accumulated before the change: one frame's worth
        Assert.InRange(animator.StateTime - start, expectedSeconds - 0.005f, expectedSeconds + 0.02f);
    }

    [Fact]
    public void PhysicsModeMovesOnlyOnPhysicsSteps()
    {
        using var host = new HeadlessHost();
        var (controller, _, _) = Controller(0.1f);
        var (animator, _) = Figure(controller);
        animator.UpdateMode = AnimatorUpdateMode.AnimatePhysics;
        host.Time.TimeScale = 0.2f; // physics step left at 0.02: one step every six frames
        host.Step(1);
        float before = animator.StateTime;
        int steps = 0;
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            steps += host.Loop.FixedStepsLastFrame;
        }
        // State time has to equal the physics steps taken, not the frames: two steps give 0.04 s.
        Assert.Equal(steps * 0.02f, animator.StateTime - before, 4);
        // Twelve frames of scaled time are 0.04 s, so two steps are expected, give or take one.
        // The lower bound keeps the check above from passing on 0 = 0.
        Assert.InRange(steps, 1, 3);
    }

    [Fact]
    public void StateBehaviourSetsAnIntegerThatPicksAVariant()
    {
        using var host = new HeadlessHost();
        var (controller, idle, _) = Controller(0f);
        // Cheer has no clip and serves only as a junction: it is entered, its behaviour picks the
        // number, and one of two transitions leaves it.
        var cheer = controller.AddState("Cheer", null);
        cheer.Behaviours.Add(new PickVariant { Value = 1 });
        var a = controller.AddState("CheerA", ArmClip("A", 1, true, (0, 10), (1, 10)));
        var b = controller.AddState("CheerB", ArmClip("B", 1, true, (0, 20), (1, 20)));
        controller.AddParameter("Cheer", AnimatorParameterType.Trigger);
        controller.AddTransition(null, cheer, 0).Conditions.Add(new AnimatorCondition("Cheer", AnimatorConditionMode.If));
        controller.AddTransition(cheer, a, 0).Conditions.Add(new AnimatorCondition("Variant", AnimatorConditionMode.Equals, 0));
        controller.AddTransition(cheer, b, 0).Conditions.Add(new AnimatorCondition("Variant", AnimatorConditionMode.Equals, 1));
        var (animator, arm) = Figure(controller);
        // Setting the controller enters the start state at once, before any step.
        Assert.Same(idle, animator.CurrentState);

        animator.SetTrigger("Cheer");
        // One frame has to carry the whole chain: Idle to Cheer, the behaviour setting Variant to
        // 1, then Cheer to CheerB. The 20 degrees show that the variant's pose was applied in that
        // frame too.
        host.Step();
        Assert.Equal("CheerB", animator.CurrentStateName);
        Assert.Equal(1, animator.GetInteger("Variant"));
        Assert.Equal(20f, ArmAngle(arm, Quaternion.Identity), 1);
    }

    [Fact]
    public void DisabledAnimatorHoldsItsPoseAndUnknownParametersWarnOnce()
    {
        using var host = new HeadlessHost();
        var (controller, _, _) = Controller(0f);
        var (animator, arm) = Figure(controller);
        host.Step();
        animator.Enabled = false;
        // Nothing uses up the trigger while the animator is off, so it is still set and fires in
        // the first step after enabling.
        animator.SetTrigger("Raise");
        host.StepSeconds(1);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(ArmAngle(arm, Quaternion.Identity) < 0.01f);

        animator.Enabled = true;
        host.Step();
        Assert.Equal("Raise", animator.CurrentStateName);

        // Setting an unknown parameter must not throw, and a repeat of the same name adds no
        // second line to the log.
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        Assert.Single(host.Log.Lines, l => l.Text.Contains("'Jump' does not exist"));

        EngineObject.Destroy(animator);
        host.Step();
        Assert.False(animator.IsAlive());
        Assert.Null(animator.Node.GetComponent<Animator>());
    }
}

public class AnimatorTriggerTests
{
    [Fact]
    public void TriggerForTheStateAlreadyPlayingIsDroppedNotKeptForLater()
    {
        using var host = new HeadlessHost();
        var c = new AnimatorController { Name = "walker" };
        c.AddParameter("Walk", AnimatorParameterType.Trigger);
        c.AddParameter("Aim", AnimatorParameterType.Trigger);
        var walk = c.AddState("Walk", null);
        var aim = c.AddState("Aim", null);
        c.AddTransition(null, walk, 0).Conditions.Add(new AnimatorCondition("Walk", AnimatorConditionMode.If));
        c.AddTransition(null, aim, 0).Conditions.Add(new AnimatorCondition("Aim", AnimatorConditionMode.If));
        var animator = new Node("Figure").AddComponent<Animator>();
        animator.Controller = c;

        // Walk was added first, so it is already the current state and the trigger has nowhere to
        // go.
        animator.SetTrigger("Walk"); // already walking
        host.Step();
        animator.SetTrigger("Aim");
        // Had the Walk trigger been kept, its any-state transition would pull the machine back out
        // of Aim within these frames.
        host.Step(3);
        Assert.Equal("Aim", animator.CurrentStateName);
    }
}
