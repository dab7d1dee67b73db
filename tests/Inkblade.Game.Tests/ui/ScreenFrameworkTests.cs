/*
 * Checks the order in which ScreenManager runs callbacks, hooks and replacements when screens are
 * shown and hidden. Manager writes two JSON templates into a scratch content folder, loads them
 * into a manager on a canvas and empties the journal. RecordingScreen writes its hooks and Note
 * its callbacks to that same journal, so one list comparison shows how they interleave. The plain
 * template completes inside the call, while the faded one needs the host to be stepped.
 */
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Screen = CustomUI.Screen;

namespace Inkblade.Game.Tests.Ui;

public class ScreenFrameworkTests
{
    /// <summary>
    /// The same list object the screens write to, not a copy, so clearing it here clears their
    /// entries too.
    /// </summary>
    private static readonly List<string> Journal = RecordingScreen.Journal;

    // Plain: no animations. Faded: a 0.2 s fade in and a 0.2 s fade out on real time.
    private const string Plain = """
        { "name": "Plain", "components": [ { "type": "RecordingScreen", "fields": { "currentScreenType": "GameScreen" } } ] }
        """;
    /// <summary>
    /// Both tweens drive the one CanvasGroup, so its alpha tells how far a show or hide has come.
    /// </summary>
    private const string Faded = """
        { "name": "Faded", "components": [
            { "type": "CanvasGroup", "id": "g" },
            { "type": "MTweenCanvasGroup", "id": "in", "fields": { "target": "#g", "startAlpha": 0, "endAlpha": 1, "duration": 0.2 } },
            { "type": "MTweenCanvasGroup", "id": "out", "fields": { "target": "#g", "startAlpha": 1, "endAlpha": 0, "duration": 0.2 } },
            { "type": "MTweenAnimation", "id": "show", "fields": { "ignoreTimeScale": true, "tweensInfos": [ { "tween": "#in" } ] } },
            { "type": "MTweenAnimation", "id": "hide", "fields": { "ignoreTimeScale": true, "tweensInfos": [ { "tween": "#out" } ] } },
            { "type": "RecordingScreen", "fields": { "currentScreenType": "ResultScreen", "showAnimation": "#show", "hideAnimation": "#hide" } } ] }
        """;

    private static ScreenManager Manager(TestHost t)
    {
        var root = t.Scratch("content");
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Templates", "Plain.json"), Plain);
        File.WriteAllText(Path.Combine(root, "Templates", "Faded.json"), Faded);
        // Has to be set before Template.Load, whose relative paths are looked up under this
        // folder.
        GameLoop.Current.Application.ContentPath = root;
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var manager = canvas.Node.AddComponent<ScreenManager>();
        // The null is an empty slot that the search by screen type has to tolerate.
        manager.screens = [null, Template.Load("Templates/Plain"), Template.Load("Templates/Faded")];
        // Emptied last, so a test starts without entries left by an earlier one.
        Journal.Clear();
        return manager;
    }

    /// <summary>
    /// Builds a callback that remembers its label: Note("onShowStart") called with the Plain screen
    /// writes "Plain.onShowStart".
    /// </summary>
    private static Action<Screen> Note(string what) => s => Journal.Add(s.Node.Name + "." + what);

    [Fact]
    public void WithoutAnimationsShowAndReplacementCompleteInsideTheCall()
    {
        using var t = new TestHost();
        var manager = Manager(t);

        manager.ShowScreen(ScreenType.GameScreen, Note("onShowStart"), Note("onShowComplete"));
        Assert.Equal(["Plain.onShowStart", "Plain.ShowStart", "Plain.ShowFinish", "Plain.onShowComplete"], Journal);
        var first = manager.ActualScreen!;
        Assert.Same(manager.Node, first.Node.Parent);

        // The same type again: the showing screen goes and a fresh copy takes its place at once.
        Journal.Clear();
        manager.ShowScreen(ScreenType.GameScreen);
        Assert.Equal(["Plain.HideStart", "Plain.HideFinish", "Plain.ShowStart", "Plain.ShowFinish"], Journal);
        // The old screen stops being alive inside the call, but its OnDestroy runs only with the
        // next step, which is why "Destroyed" is expected after it.
        Assert.False(first.IsAlive());
        Assert.True(manager.ActualScreen.IsAlive());
        Assert.NotSame(first, manager.ActualScreen);
        t.Host.Step();
        Assert.Equal("Plain.Destroyed", Journal[^1]);
        Assert.Single(manager.Node.Children);
    }

    [Fact]
    public void AnimatedScreensCompleteOnRealTimeEvenInSlowMotionAndTheNextWaitsForTheHide()
    {
        using var t = new TestHost();
        var manager = Manager(t);
        // At this scale the 0.3 s stepped below is only 0.015 s of game time, far short of the 0.2
        // s fade, so a finished fade must have run on real time.
        t.Host.Time.TimeScale = 0.05f;

        manager.ShowScreen(ScreenType.ResultScreen, Note("onShowStart"), Note("onShowComplete"));
        var faded = manager.ActualScreen!;
        Assert.Equal(["Faded.onShowStart", "Faded.ShowStart"], Journal);
        t.Host.StepSeconds(0.3f);
        // With an animation the callback comes first, then the hook.
        Assert.Equal(["Faded.onShowStart", "Faded.ShowStart", "Faded.onShowComplete", "Faded.ShowFinish"], Journal);
        Assert.Equal(1f, faded.Node.GetComponent<CanvasGroup>()!.Alpha);

        Journal.Clear();
        manager.ShowScreen(ScreenType.GameScreen);
        Assert.Equal(["Faded.HideStart"], Journal);
        // The hiding screen stays the actual one until its animation ends.
        Assert.Same(faded, manager.ActualScreen);
        // A request while the hide runs waits for it, and the newest request is the one built.
        manager.ShowScreen(ScreenType.ResultScreen);
        // Overrides the waiting ResultScreen request, so the journal below holds no second
        // "Faded.ShowStart".
        manager.ShowScreen(ScreenType.GameScreen);
        t.Host.StepSeconds(0.3f);
        // As with showing: the completion (replace the screen) before the hook.
        Assert.Equal(["Faded.HideStart", "Plain.ShowStart", "Plain.ShowFinish", "Faded.HideFinish", "Faded.Destroyed"], Journal);
        Assert.Equal(ScreenType.GameScreen, manager.ActualScreen!.CurrentScreenType);
    }

    [Fact]
    public void ATypeNoTemplateCarriesIsReportedAndLeavesNoScreen()
    {
        using var t = new TestHost();
        var manager = Manager(t);
        manager.ShowScreen(ScreenType.GameScreen);

        manager.ShowScreen(ScreenType.Shop);

        // Plain has no hide animation, so it is already gone when the call returns, without a
        // step.
        Assert.Null(manager.ActualScreen);
        Assert.True(t.Host.Log.Contains("-----[Screens]: no screen of type Shop"));
        // Reading the templates' types woke none of them.
        Assert.DoesNotContain(Journal, e => e.StartsWith("Faded."));
    }
}
