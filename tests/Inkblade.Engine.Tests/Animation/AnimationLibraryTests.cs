/*
 * Loads animation controllers and clips from JSON files in a temporary content folder. The
 * constructor writes two good clips, a test adds its controller file, and only then is a host made
 * on that folder. One test lets a loaded controller move the bones of a figure; the other feeds in
 * broken files and reads the error from the host's log. The host goes at the end of the test
 * method, before Dispose deletes the folder.
 */
using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Animation;

public sealed class AnimationLibraryTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "inkblade-anim-" + Guid.NewGuid().ToString("N"));

    public AnimationLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Animations", "Clips"));
        // Rotation keys are [time, x, y, z] in degrees: Arm swings to 60 about z at 0.5 s and back
        // by 1 s.
        Write("Clips/Wave.json", """{"length": 1, "loop": true, "bones": {"Arm": {"rotation": [[0, 0, 0, 0], [0.5, 0, 0, 60], [1, 0, 0, 0]]}}}""");
        Write("Clips/Lift.json", """{"length": 0.5, "bones": {"Hips": {"position": [[0, 0, 0, 0], [0.5, 0, 0.25, 0]]}}}""");
    }

    public void Dispose() => Directory.Delete(_root, true);

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_root, "Animations", relative), text);

    private HeadlessHost Host() => new(new HostOptions { ContentRoot = _root });

    [Fact]
    public void ControllerFileDrivesAFigure()
    {
        Write("Waver.json", """
            {
              // comments are fine in hand-edited files
              "parameters": [{"name": "Lift", "type": "Trigger"}, {"name": "Happy", "type": "Bool", "default": true}],
              "defaultState": "Wave",
              "states": [{"name": "Wave", "clip": "Wave"}, {"name": "Lift", "clip": "Lift", "speed": 2}],
              "transitions": [{"from": "Any", "to": "Lift", "when": ["Lift", "Happy"], "fade": 0}]
            }
            """);
        using var host = Host();
        // The figure stays inactive until its bones and controller name are in place, so the
        // animator does not start half set up.
        var root = new Node("Figure", active: false);
        var hips = new Node("Hips", root);
        var arm = new Node("Arm", hips);
        var animator = root.AddComponent<Animator>();
        animator.ControllerName = "Waver";
        root.SetActive(true);

        host.StepSeconds(0.25f);
        Assert.Equal("Wave", animator.CurrentStateName);
        // A quarter second is half way to the key of 60 degrees, so about 30 is expected; 20
        // leaves a margin.
        Assert.True(Rotations.Angle(arm.LocalRotation, Quaternion.Identity) > 20f);

        // The transition needs both conditions: the trigger set here, and Happy, which is true by
        // its default in the file.
        animator.SetTrigger("Lift");
        host.StepSeconds(0.5f); // the clip is 0.5 s at speed 2: done in a quarter second, then held
        Assert.Equal("Lift", animator.CurrentStateName);
        Assert.Equal(0.25f, hips.LocalPosition.Y, 3);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each case gives the file, the JSON path the error must name and a part of its message. A
    /// fault inside a clip is reported at the state's clip entry, with the clip's own path in the
    /// message; text that cannot be parsed has only the root path.
    /// </summary>
    [Theory]
    [InlineData("""{"states": [{"name": "A", "clip": "Wave"}], "transitions": [{"from": "A", "to": "B", "when": ["X"]}]}""", "$.transitions[0].to", "no state 'B'")]
    [InlineData("""{"states": [{"name": "A", "clip": "Wave"}], "transitions": [{"from": "Any", "to": "A", "when": ["Go"]}]}""", "$.transitions[0].when[0]", "no parameter 'Go'")]
    [InlineData("""{"parameters": [{"name": "N", "type": "Int"}], "states": [{"name": "A"}], "transitions": [{"from": "Any", "to": "A", "when": ["N"]}]}""", "$.transitions[0].when[0]", "compare it")]
    [InlineData("""{"parameters": [{"name": "N", "type": "Number"}], "states": [{"name": "A"}]}""", "$.parameters[0].type", "expected one of Float, Int, Bool, Trigger")]
    [InlineData("""{"states": [{"name": "A", "clip": "Missing"}]}""", "$.states[0].clip", "file not found")]
    [InlineData("""{"states": [{"name": "A", "clip": "Bad"}]}""", "$.states[0].clip", "$.bones.Arm.rotation[1]: expected [time, x, y, z]")]
    [InlineData("""{"states": [{"name": "A", "behaviours": [{"$type": "NoSuchThing"}]}]}""", "$.states[0].behaviours[0].$type", "known StateBehaviour type")]
    [InlineData("""{"states": [ """, "$", "expected valid JSON")]
    public void BrokenControllerIsReportedWithFileAndPathAndYieldsNone(string json, string path, string problem)
    {
        // The second key has three numbers instead of four. Only the case that names the clip Bad
        // reads it.
        Write("Clips/Bad.json", """{"length": 1, "bones": {"Arm": {"rotation": [[0, 0, 0, 0], [1, 0, 0]]}}}""");
        Write("Broken.json", json);
        using var host = Host();
        // The call passes only a name; the folder comes from the host made just before, so the
        // host has to exist first.
        Assert.Null(AnimationLibrary.LoadController("Broken"));
        // Exactly one error is allowed, so a single fault must not set off follow-up errors.
        var line = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Broken.json", line.Text);
        Assert.Contains(path, line.Text);
        Assert.Contains(problem, line.Text);
    }
}
