/*
 * Drives the card shown after a bonus level, from its timed entrance to the start of the next
 * level. ShowStart schedules the announcer and button animations and shows the shared coin
 * counter; HideStart runs all of that back. The button leads to NextButtonAction, which creates
 * the level and then asks ScreenManager for the game screen, and that request hides and destroys
 * this one.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using MTweens;

namespace CustomUI;

/// <summary>The result screen of a bonus level: no advertisement, and the shared coin counter shows its total.</summary>
public class ResultScreenBonus : Screen
{
    public Button? completeButton;
    public float showAnnouncerDelay = 0.1f;
    public MTweenAnimation? showAnnouncerAnimation;
    public float showButtonDelay;
    public MTweenAnimation? showButtonAnimation;
    public Text? levelLabel;
    public Text? levelNameLabel;

    private IDisposable? _showAnnouncerDisposable;
    private IDisposable? _showButtonDisposable;
    private bool _actionTaken;

    protected override void Awake()
    {
        if (levelNameLabel.IsAlive()) levelNameLabel.Value = ResultScreen.WonLevelName();
        var button = completeButton.OrNull();
        button?.OnClick.AddListener(() =>
        {
            button.OnClick.RemoveAllListeners();
            NextButtonAction();
        });
    }

    private static CoinsCounterShared? Coins =>
        GUIManager.Instance?.ScreenManager?.UiSharedObjects.OrNull()?.CoinsCounterShared;

    public override void ShowStart()
    {
        // PlayAfter sets the animation to its beginning right away and returns null when there is
        // none, so the timer fields may stay null.
        _showButtonDisposable = ScreenTimers.PlayAfter(this, showButtonAnimation, showButtonDelay);
        _showAnnouncerDisposable = ScreenTimers.PlayAfter(this, showAnnouncerAnimation, showAnnouncerDelay);
        Coins?.ShowFinish();
    }

    public override void HideStart()
    {
        ScreenTimers.Rewind(ref _showButtonDisposable, showButtonAnimation);
        ScreenTimers.Rewind(ref _showAnnouncerDisposable, showAnnouncerAnimation);
        // The counter belongs to the screen manager's shared objects, so destroying this screen
        // would not take it away.
        Coins?.Hide();
    }

    public void NextButtonAction()
    {
        // The method is public and can be called without the button, so removing the listener
        // alone would not keep it to one level.
        if (_actionTaken) return;
        _actionTaken = true;
        GameManager.Instance?.CreateCurrentLevel();
        GUIManager.Instance?.ScreenManager?.ShowScreen(ScreenType.GameScreen);
    }

    protected override void OnDestroy()
    {
        _showAnnouncerDisposable?.Dispose();
        _showButtonDisposable?.Dispose();
    }
}
