/*
 * Checks how showing, hiding and filling a level progress bar give way to one another. Bar builds
 * one from parts, with two Fade animations that drive the alpha of the same canvas group in
 * opposite directions. The tests overlap the calls and step the time to land inside or past the
 * 0.4 second fades.
 */
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using MTweens;

namespace Inkblade.Game.Tests.Ui;

public class LevelProgressBarTests
{
    private static MTweenAnimation Fade(Node on, CanvasGroup group, float from, float to)
    {
        var tween = on.AddComponent<MTweenCanvasGroup>();
        tween.target = group;
        tween.startAlpha = from;
        tween.endAlpha = to;
        tween.duration = 0.4f;
        var animation = on.AddComponent<MTweenAnimation>();
        // The fade runs on unscaled time, so a slowed game does not stretch it.
        animation.ignoreTimeScale = true;
        animation.tweensInfos.Add(new TweenInfo(tween, 0));
        return animation;
    }

    private static LevelProgressBar Bar()
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        // The node stays inactive until the references are assigned, so the components do not wake
        // up with empty fields; SetActive then starts them together.
        var node = new Node("Bar", canvas.Node, active: false);
        var group = node.AddComponent<CanvasGroup>();
        var fill = node.AddComponent<Image>();
        var progress = node.AddComponent<UIProgressBar>();
        progress.progressBar = fill;
        var bar = node.AddComponent<LevelProgressBar>();
        bar.progressBar = progress;
        bar.animationShow = Fade(new Node("show", node), group, 0, 1);
        bar.animationHide = Fade(new Node("hide", node), group, 1, 0);
        node.SetActive(true);
        return bar;
    }

    [Fact]
    public void AShowDuringTheHidePausesTheHideAndRestartsTheShow()
    {
        using var t = new TestHost();
        var bar = Bar();
        bar.Show();
        t.Host.StepSeconds(0.5f);
        int hidden = 0;

        bar.Hide(() => hidden++);
        // 0.2 of the 0.4 seconds puts the hide halfway, so there is something left to pause.
        t.Host.StepSeconds(0.2f);
        bar.Show();
        float pausedAt = bar.animationHide!.GlobalTime;
        Assert.Equal(MTweenState.Pause, bar.animationHide.CurrentState);
        t.Host.StepSeconds(0.5f);

        Assert.Equal(MTweenState.EndState, bar.animationShow!.CurrentState);
        // The time has not moved in half a second, so the hide is really halted, and its callback
        // must not have run either.
        Assert.Equal(pausedAt, bar.animationHide.GlobalTime);
        Assert.Equal(0, hidden);
    }

    [Fact]
    public void HideOnFinishWaitsForARunningFill()
    {
        using var t = new TestHost();
        var bar = Bar();
        bar.Show();
        t.Host.StepSeconds(0.5f);
        int hidden = 0;

        bar.SetProgress(0.5f);
        // One step lets the fill get under way, so HideOnFinish finds it running and has to wait.
        t.Host.Step();
        bar.HideOnFinish(() => hidden++);
        t.Host.StepSeconds(0.3f);
        Assert.Equal(MTweenState.EndState, bar.animationShow!.CurrentState);   // still filling: not hiding yet
        t.Host.StepSeconds(1f);

        Assert.Equal(0.5f, bar.progressBar!.Fill, 4);
        Assert.Equal(1, hidden);
        Assert.Equal(MTweenState.EndState, bar.animationHide!.CurrentState);
    }
}
