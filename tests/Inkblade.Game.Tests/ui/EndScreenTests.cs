/*
 * Plays levels to a win or a loss and checks the screens that follow: labels, the delayed buttons,
 * the rate prompt, the interstitial and the way back to play. Tests start through UiFlow on a
 * TestHost, set the level state or call WinLevel, then step the host until the expected screen is
 * up. Stepping matters because screens and animations change over time. What happened is read from
 * live objects and from counts of log lines.
 */
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MTweens;

namespace Inkblade.Game.Tests.Ui;

public class EndScreenTests
{
    private const string Interstitial = "-----[Velmora]: ShowInterstitial  place:ad_interstitial_result";

    [Fact]
    public void TheFirstWinNamesLevelOneAndBringsTheButtonsInOnRealTime()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        flow.Level.CurrentState.Value = BaseLevel.State.GamePlay;
        // At this scale the 1.6 seconds stepped below amount to only 0.08 of game time, so the
        // buttons can reach their end state only if they ignore the time scale.
        t.Host.Time.TimeScale = 0.05f;
        flow.Level.CurrentState.Value = BaseLevel.State.Finish;
        Assert.True(t.Host.StepUntil(() => flow.Screens.ActualScreen is ResultScreen, 2f));

        var result = flow.Showing<ResultScreen>();
        Assert.Equal("LEVEL 1", result.levelLabel!.Value);
        Assert.Equal(LevelManager.Instance.LevelsDataBase!.dataBase.Levels[0].levelName, result.levelNameLabel!.Value);
        Assert.NotEqual("", result.levelNameLabel.Value);
        // The buttons must still be waiting when the screen first appears.
        Assert.Equal(MTweenState.BeginState, result.showButtonAnimation!.CurrentState);
        t.Host.StepSeconds(1.6f);
        Assert.Equal(MTweenState.EndState, result.showButtonAnimation.CurrentState);
    }

    [Fact]
    public void TheRateUsPopupComesOverTheResultOfTheFifthLevelOnce()
    {
        using var t = new TestHost();
        // Stored number 3 is the fourth level: no popup yet.
        var flow = UiFlow.Start(t, 3);
        var popup = flow.Screens.UiSharedObjects!.RateUsPopup!;
        var stats = StatisticsManager.Instance!;
        flow.WinLevel();
        Assert.False(popup.Node.ActiveSelf);
        Assert.False(stats.RateUsWasShown.Value);

        // Completing the result moves on to stored number 4, the fifth level, whose win must bring
        // the popup.
        flow.Tap(flow.Showing<ResultScreen>().completeButton!);
        t.Host.StepSeconds(0.6f);
        flow.WinLevel();
        Assert.True(popup.Node.ActiveSelf);
        Assert.True(stats.RateUsWasShown.Value);
        // The flag must also reach the saved preferences, not just the value in memory.
        Assert.Equal(1, CustomPrefs.GetInt(StatisticsManager.RateUsWasShownKey, 0));

        // Recorded: a later win does not ask again.
        flow.Tap(popup.closeButton!);
        t.Host.StepSeconds(1f);
        Assert.False(popup.Node.ActiveSelf);
        flow.Tap(flow.Showing<ResultScreen>().completeButton!);
        t.Host.StepSeconds(0.6f);
        flow.WinLevel();
        Assert.False(popup.Node.ActiveSelf);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("video")]
    [InlineData("skip")]
    public void EveryResultButtonShowsTheInterstitialAndStartsTheNextLevelOnce(string which)
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        flow.WinLevel();
        var result = flow.Showing<ResultScreen>();
        var button = which switch { "complete" => result.completeButton!, "video" => result.showVideoButton!, _ => result.skipSkinButton! };
        // The second button has to differ from the tapped one, so video is used when complete is
        // tapped and complete otherwise.
        var other = which == "complete" ? result.showVideoButton! : result.completeButton!;

        flow.Tap(button);
        // A second button pressed while the screen leaves must not start another level.
        other.Press();
        t.Host.StepSeconds(0.6f);

        // One interstitial and one start of level 2, despite two presses, show that the second
        // press was ignored.
        Assert.Equal(1, flow.LogCount(Interstitial));
        Assert.Equal(1, flow.LogCount("-----[Velmora]: TrackLevelStarted  level:2"));
        Assert.Equal("Level02", flow.Level.Node.Name);
        Assert.IsType<GameScreen>(flow.Screens.ActualScreen);
        Assert.False(result.IsAlive());
    }

    [Fact]
    public void AResultHiddenBeforeItsButtonDelayNeverBringsTheButtonsIn()
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        flow.Level.CurrentState.Value = BaseLevel.State.GamePlay;
        flow.Level.CurrentState.Value = BaseLevel.State.Finish;
        Assert.True(t.Host.StepUntil(() => flow.Screens.ActualScreen is ResultScreen, 2f));
        var result = flow.Showing<ResultScreen>();
        var buttons = result.showButtonAnimation!;
        // The canvas group faded by the animation's first tween gives the buttons' real
        // visibility, apart from the animation's own state.
        var group = buttons.tweensInfos[0].tween!.GetComponent<MTweenCanvasGroup>()!.target!;

        // Leaves the result at once, while its buttons are still waiting to come in.
        flow.Screens.ShowScreen(ScreenType.GameScreen);
        // Played backward from its beginning it has nowhere to go.
        t.Host.StepSeconds(0.1f);
        Assert.Equal(MTweenState.BeginState, buttons.CurrentState);
        Assert.Equal(0f, group.Alpha);
        // Together with the 0.1 above this makes 1.6 seconds, the time after which the first test
        // finds the buttons fully in. A show still pending would have fired by now.
        t.Host.StepSeconds(1.5f);
        Assert.False(result.IsAlive());
        // Warnings about creating singletons are let through; other lines at warning level or
        // above fail the test.
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Level >= LogLevel.Warning && !l.Text.StartsWith("Create singleton"));
    }

    /// <summary>
    /// The number is how often the log should show level 1 starting: twice when restart builds it
    /// again, once when continue keeps the first start.
    /// </summary>
    [Theory]
    [InlineData("restart", 2)]
    [InlineData("continue", 1)]
    public void TheLoseScreenGoesBackToPlayAndRestartBuildsTheLevelAgain(string which, int starts)
    {
        using var t = new TestHost();
        var flow = UiFlow.Start(t);
        var failed = flow.Level;
        failed.CurrentState.Value = BaseLevel.State.Fail;
        Assert.True(t.Host.StepUntil(() => flow.Screens.ActualScreen is LoseScreen, 2f));
        t.Host.StepSeconds(0.5f);
        var lose = flow.Showing<LoseScreen>();

        flow.Tap(which == "restart" ? lose.restartButton! : lose.continueButton!);
        // An extra press on restart while the lose screen is leaving must not add another start,
        // whichever button was tapped first.
        lose.restartButton!.Press();
        t.Host.StepSeconds(0.6f);

        Assert.IsType<GameScreen>(flow.Screens.ActualScreen);
        Assert.Equal(starts, flow.LogCount("-----[Velmora]: TrackLevelStarted  level:1"));
        // Continue returns to the same level object, while restart must have destroyed it.
        Assert.Equal(which == "continue", failed.IsAlive());
    }
}
