/*
 * Shows the current level number and the one after it on a fill bar, and animates the bar in and
 * out. Starting the show or hide animation first pauses the other, so the two don't pull on the
 * bar together. HideOnFinish defers to Hide, which calls back when the hide animation reaches its
 * end.
 */
using System.Globalization;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using MTweens;

namespace CustomUI;

/// <summary>A fill bar between the current and the next level's numbers.</summary>
public sealed class LevelProgressBar : Component, IShowable
{
    public UIProgressBar? progressBar;
    public MTweenAnimation? animationShow;
    public MTweenAnimation? animationHide;
    public Text? currentLevel;
    public Text? nextLevel;

    private IDisposable? _levelProgressSubscription;

    protected override void OnEnable() => animationShow.OrNull()?.SetBeginState();

    public void Show(Action? callback = null)
    {
        animationHide.OrNull()?.Pause();
        animationShow.OrNull()?.PlayForwardFromStart();
    }

    public void Hide(Action? callback = null)
    {
        animationShow.OrNull()?.Pause();
        var hide = animationHide.OrNull();
        // Without a hide animation there is no end event to wait for, so the callback runs at once
        // and the caller is not left waiting.
        if (hide is null)
        {
            callback?.Invoke();
            return;
        }
        // The listener clears the event before calling back, so a later hide does not run this
        // callback again.
        hide.OnSetEndState.AddListener(() =>
        {
            hide.OnSetEndState.RemoveAllListeners();
            callback?.Invoke();
        });
        hide.PlayForwardFromStart();
    }

    public void HideImmediately(Action? callback = null) => animationShow.OrNull()?.SetBeginState();

    public void SetNewLevel(BaseLevel? newLevel)
    {
        _levelProgressSubscription?.Dispose();
        _levelProgressSubscription = null;
        // A missing statistics manager counts as level 0, which shows 0 and 1; level 7 shows 7 and
        // 8.
        int number = StatisticsManager.Instance?.CurrentLevelNumberStatistics.Value ?? 0;
        if (currentLevel.IsAlive()) currentLevel.Value = number.ToString(CultureInfo.InvariantCulture);
        if (nextLevel.IsAlive()) nextLevel.Value = (number + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetProgress(float newLevelProgress) => progressBar.OrNull()?.UpdateFill(newLevelProgress, false);

    /// <summary>Hides once a running fill has ended, so the bar is seen reaching its value.</summary>
    public void HideOnFinish(Action? callback)
    {
        var bar = progressBar.OrNull();
        // Only a bar that is still moving and short of full is waited for; otherwise the hide
        // starts now.
        if (bar is not null && !bar.IsFull() && bar.IsFilling)
        {
            bar.OnFillEndEvent.AddListener(_ =>
            {
                bar.OnFillEndEvent.RemoveAllListeners();
                Hide(callback);
            });
            return;
        }
        Hide(callback);
    }

    protected override void OnDestroy()
    {
        _levelProgressSubscription?.Dispose();
    }
}
