/*
 * Runs the game screen in a TestHost and checks what it shows as a level goes through its states.
 * The tests start a UiFlow, most at a chosen stored level, take the GameScreen it is showing, then
 * set the level's observable values or raise touch events and step the host's time.
 * GameScreenTests covers the progress row, announcements, hints and touch surface, and the smaller
 * classes cover the tutorial hand, the timing of the progress sequence and allocation per frame.
 * Static events and singletons are used throughout, so a host must be running before they are
 * touched.
 */
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests;
using MTweens;

namespace Inkblade.Game.Tests.Ui;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another, so this class
/// takes its turn with the others under that name.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class GameScreenTests
{
    // The shipped catalogue comes in rows of eight: seven levels on cells, then the bonus level on the bonus cell.
    // The catalogue wraps round and each lap starts the rows again. A place of -1 is the row's bonus level.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(0, 0, -1)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 2)]
    public void TheCellsAndTheFillShowWhereTheStoredLevelStands(int lap, int rowIndex, int place)
    {
        using var t = new TestHost();
        int count = LevelManager.Instance.LevelsDataBase!.dataBase.Levels.Count;
        const int cells = 7;
        // The bonus level gets place 7, one past the last cell index, so the loop below marks all
        // seven cells as passed and none as current.
        if (place < 0) place = cells;
        // A row takes cells + 1 = 8 stored levels. Lap 0, row 1, place 1 gives 8 + 1 = 9, and each
        // lap adds the whole catalogue count.
        int storedLevel = lap * count + rowIndex * (cells + 1) + place;
        var expected = new LevelProgressCellState[cells];
        for (int i = 0; i < cells; i++)
            expected[i] = i < place ? LevelProgressCellState.StatePassed
                : i == place ? LevelProgressCellState.StateCurrent : LevelProgressCellState.StateFuture;
        // The fill counts the levels already passed in the row: place 2 gives 2/7, about 0.286,
        // and the bonus level gives 7/7 = 1.
        float fill = Math.Min(1f, place / (float)cells);
        var flow = UiFlow.Start(t, storedLevel);
        var row = flow.Showing<GameScreen>().Node.GetComponentInChildren<LevelProgressController>()!;

        Assert.Equal(expected.Length, row.Cells.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var cell = row.Cells[i];
            // A state counts as shown when its animation has reached its end state, so the test
            // reads the cell's look and not a stored flag.
            bool current = cell.currentTweenAnimation!.CurrentState == MTweenState.EndState;
            bool passed = cell.passedShowAnimation!.CurrentState == MTweenState.EndState;
            bool future = cell.futureTweenAnimation!.CurrentState == MTweenState.EndState;
            // Current is tested first because a current cell also has its passed or future
            // animation at the end. Passed is only the fallback, so the assertion after the
            // comparison makes sure that one of the two looks is really there.
            var state = current ? LevelProgressCellState.StateCurrent : future ? LevelProgressCellState.StateFuture : LevelProgressCellState.StatePassed;
            Assert.Equal(expected[i], state);
            Assert.True(passed || future, $"cell {i} shows no state");
        }
        Assert.Equal(fill, row.progressBar!.FillAmount, 3);
        // The look follows the state: the current cell stands out in size, and the fill runs up to it.
        if (storedLevel == 0) Assert.True(row.Cells[0].Node.LocalScale.X > row.Cells[1].Node.LocalScale.X);
        // On the bonus level place equals the cell count, so there is no cell for the fill to end
        // at.
        if (place < row.Cells.Count)
        {
            var bar = row.progressBar.RectTransform.ScreenRect;
            // The fill fraction is turned into a screen position along the bar. With place 0 it is
            // the bar's left edge, so the first cell must be centred there to within half a unit.
            float fillEnd = bar.XMin + bar.Width * row.progressBar.FillAmount;
            Assert.Equal(row.Cells[place].RectTransform().ScreenRect.Center.X, fillEnd, 0.5f);
        }
    }

    [Theory]
    [InlineData(FailureCause.HostageHit, "HOSTAGE HIT!")]
    [InlineData(FailureCause.Shot, "SHOT!")]
    [InlineData(FailureCause.Fell, "FELL!")]
    public void AFailureIsNamedOnScreenAndTheDragHintGoes(FailureCause cause, string line)
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t, 1);
        var screen = flow.Showing<GameScreen>();
        var hint = (UITutorial)flow.Screens.UiSharedObjects!.DragTutorial!;
        Assert.True(hint.IsShown);

        // Setting the cause directly makes the screen react without a shot or a fall having to be
        // played out.
        flow.Level.Character!.Failure.Value = cause;
        t.Host.StepSeconds(0.3f);

        var announcer = screen.announcerController!;
        Assert.Equal(line, announcer.announcerText!.Value);
        Assert.True(announcer.IsPlaying);
        Assert.False(hint.IsShown);

        // A hero still standing after a hostage hit brings the level back to waiting; the hint stays away.
        flow.Level.CurrentState.Value = BaseLevel.State.GamePlay;
        flow.Level.CurrentState.Value = BaseLevel.State.Initialized;
        t.Host.StepSeconds(0.5f);
        Assert.False(hint.IsShown);
    }

    [Fact]
    public void ALevelShowsItsNameAndTheHintOfANewIdeaOnlyTheFirstTimeAPlayerMeetsIt()
    {
        // Both hosts below share this folder, which carries the memory of hints already shown from
        // one start to the next. The random name gives each run a player who has seen nothing.
        var data = Path.Combine(Path.GetTempPath(), "inkblade-tests", "hints-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            int index;
            using (var t = new TestHost(configure: o => o.DataDir = data))
            {
                var levels = LevelManager.Instance.LevelsDataBase!.dataBase.Levels;
                // A level with exactly one idea leaves no doubt which hint is due, so the text can
                // be compared with that of ideas[0]. If no level had one, FindIndex would give -1
                // and the lookup below would throw.
                index = levels.FindIndex(d => d.ideas.Count == 1);
                var description = levels[index];
                var flow = UiFlow.Start(t, index);
                var screen = flow.Showing<GameScreen>();
                Assert.Equal(description.levelName, screen.currentItemName!.Value);
                var hint = screen.hintAnnouncer!;
                Assert.True(hint.IsPlaying);
                Assert.Equal(LevelIdeas.Instance.Find(description.ideas[0])!.hint, hint.announcerText!.Value);
                // The first hint has to run out here; otherwise the check after the restart could
                // not tell a leftover hint from a new one.
                t.Host.StepSeconds(5f);
                Assert.False(hint.IsPlaying);

                // Played again after a failure, the level has nothing new to say.
                var before = flow.Level;
                flow.Game.RestartCurrentLevel();
                // The new level arrives some frames after the call, and CurrentLevel may be null
                // meanwhile, so the wait is for a level that is both present and another instance
                // than before.
                Assert.True(t.Host.StepUntil(() => flow.Game.CurrentLevel.Value is { } l && l != before, 3f));
                t.Host.StepSeconds(0.5f);
                Assert.False(hint.IsPlaying);
                Assert.Equal(description.levelName, screen.currentItemName.Value);
            }

            // Nor when the game starts again.
            using (var t = new TestHost(configure: o => o.DataDir = data))
            {
                var flow = UiFlow.Start(t, index);
                Assert.False(flow.Showing<GameScreen>().hintAnnouncer!.IsPlaying);
            }
        }
        finally
        {
            // Clean-up is best effort: a file still held open must not turn a passed test into a
            // failed one or hide the real failure.
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void TheScreenFollowsTheLevelStates()
    {
        using var t = new TestHost();
        // The second level: the first one teaches with the tutorial.
        var flow = UiFlow.Start(t, 1);
        var screen = flow.Showing<GameScreen>();
        var hint = (UITutorial)flow.Screens.UiSharedObjects!.DragTutorial!;
        int finished = 0;
        // Counting the calls catches a second firing as well as a missing one.
        GameScreen.OnFinishCompleteAnimations += () => finished++;

        // Initialized: the run button and the drag hint come in.
        Assert.True(screen.restartButton!.IsEnabled);
        Assert.True(hint.IsShown);

        flow.Level.CurrentState.Value = BaseLevel.State.GamePlay;
        t.Host.StepSeconds(0.5f);
        Assert.False(hint.IsShown);
        Assert.Equal(0, finished);

        flow.Level.CurrentState.Value = BaseLevel.State.Finish;
        // No step comes between the assignment and this check, so the event has to be raised while
        // the state is being set.
        Assert.Equal(1, finished);
        // A level without tutorial leaves the touch notices alone.
        Assert.False(screen.FollowsPointer);
    }

    [Fact]
    public void TheTouchSurfaceLiesUnderTheOtherWidgetsAndTheRunButtonReachesTheLevel()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var screen = flow.Showing<GameScreen>();
        // Child 0 comes before its siblings in drawing order, so the surface lies beneath them and
        // gets only the touches that they leave.
        var surface = screen.Node.GetChild(0);
        Assert.Equal("TouchSurface", surface.Name);
        Assert.NotNull(surface.GetComponent<TouchControllerScreen>());
        // Away from the buttons a finger lands on the surface, whatever else the screen shows.
        var middle = new System.Numerics.Vector2(t.Host.Loop.Screen.Width / 2f, t.Host.Loop.Screen.Height / 2f);
        Assert.Same(surface, GameLoop.Current.EventSystem.Raycast(middle)?.Node);
        // The surface must span the whole screen, or strokes begun near an edge would find nothing
        // to land on.
        Assert.Equal(new System.Numerics.Vector2(t.Host.Loop.Screen.Width, t.Host.Loop.Screen.Height), surface.GetComponent<RectTransform>()!.ScreenRect.Size);

        int runs = 0;
        RestartButton.OnButton += () => runs++;
        flow.Tap(screen.restartButton!.restartButton!);
        Assert.Equal(1, runs);
    }
}

public class TutorialHandTests
{
    /// <summary>
    /// Stands in for the tutorial hand and records the calls in order. "set" carries the number of
    /// points, so the test can see that the level's own points were passed on.
    /// </summary>
    private sealed class Hand : Component, ITutorialHand
    {
        public readonly List<string> calls = new();
        public void SetPositionsAndCamera(Node followTransform, List<Node> finishPosition, Inkblade.Engine.Rendering.Camera? gameCamera) =>
            calls.Add("set " + finishPosition.Count);
        public void Clear() => calls.Add("clear");
        public void Complete() => calls.Add("complete");
    }

    [Fact]
    public void OnATutorialLevelTheHandHidesWhileTheFingerIsDownUntilTheTutorialIsDone()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var screen = flow.Showing<GameScreen>();
        var hand = new Node("Hand", screen.Node).AddComponent<Hand>();
        screen.tutor = hand;
        var level = flow.Level;
        // The flag and the points must be in place before SubscribeLevel, which hands them to the
        // hand. The expected calls show the order: the old state is cleared, then the two points
        // are set.
        level.withTutorial = true;
        level.tutorialPoints = [new Node("p1", level.Node), new Node("p2", level.Node)];

        screen.SubscribeLevel(level);
        Assert.True(hand.Node.ActiveSelf);
        Assert.Equal(["clear", "set 2"], hand.calls);
        Assert.True(screen.FollowsPointer);

        // The touch events are raised directly, so the test depends on the screen's subscriptions
        // and not on where a pointer lands.
        TouchControllerScreen.OnPointerDownEvent.Invoke();
        Assert.False(hand.Node.ActiveSelf);
        TouchControllerScreen.OnPointerUpEvent.Invoke();
        Assert.True(hand.Node.ActiveSelf);

        level.TutorialCompleted.Value = true;
        Assert.False(hand.Node.ActiveSelf);
        Assert.Equal("complete", hand.calls[^1]);
        Assert.False(screen.FollowsPointer);
        // A finger lifted after the tutorial is done must not bring the hand back, as it did a few
        // lines earlier.
        TouchControllerScreen.OnPointerUpEvent.Invoke();
        Assert.False(hand.Node.ActiveSelf);
    }
}

public class ProgressSequenceTests
{
    [Fact]
    public void TheSequenceRunsToFinishOnRealTimeAndCannotRunAgainOnceDisabled()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var row = flow.Showing<GameScreen>().Node.GetComponentInChildren<LevelProgressController>()!;
        // At this scale 0.35 seconds of real time are only 0.0175 seconds of game time, far too
        // short for the sequence, so it reaches Finish only if it ignores the scale.
        t.Host.Time.TimeScale = 0.05f;

        row.Show();
        Assert.Equal(LevelProgressAnimationStates.CellDisabling, row.CurrentState);
        t.Host.StepSeconds(0.35f);
        Assert.Equal(LevelProgressAnimationStates.Finish, row.CurrentState);

        row.Enabled = false;
        // The call still sets the first state, but a disabled row does not go on from it: after
        // 0.5 seconds, longer than the whole run above took, it is still at CellDisabling.
        row.StartAnimationSequence();
        t.Host.StepSeconds(0.5f);
        Assert.Equal(LevelProgressAnimationStates.CellDisabling, row.CurrentState);
    }
}

public class ScreenAllocationTests
{
    [Fact]
    public void TheGameScreenAllocatesNothingPerFrameOnceItHasSettled()
    {
        using var t = new TestHost();
        // The second level: on the first the tutorial finger goes round and round, and each round plays its tween.
        var flow = UiFlow.Start(t, 1);
        var bar = flow.Showing<GameScreen>().Node.GetComponentInChildren<LevelProgressController>()!;
        // Past the level's own start too: its enemies begin to aim a second or two in.
        t.Host.StepSeconds(4f);
        // The counter holds what this thread has allocated so far and does not drop on collection,
        // so the difference is exact for this thread. Only the stepping may stand between the two
        // readings; the failure message is built after them.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 120 frames");
        // A row without cells would make the measurement too easy, so the row must really be
        // filled.
        Assert.NotEmpty(bar.Cells);
    }
}
