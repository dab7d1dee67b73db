using System.Globalization;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Audio;
using Inkblade.Game.Core;
using MTweens;

namespace CustomUI;

/// <summary>Names the level just won, brings its buttons in, and on any button shows an interstitial and starts the next level.</summary>
public class ResultScreen : Screen
{
    public const string InterstitialPlace = "ad_interstitial_result";
    public const string LevelLabelPrefix = "LEVEL ";
    public const string EndlessLabelPrefix = "ENDLESS ";

    public Button? completeButton;
    public Button? showVideoButton;
    public Button? skipSkinButton;
    public Text? levelLabel;
    public Text? levelNameLabel;
    // Switches between the catalogue and the endless mode; its label says where it leads.
    public Button? modeButton;
    public Text? modeLabel;
    public string endlessModeText = "ENDLESS MODE";
    public string catalogueModeText = "BACK TO LEVELS";
    public float showAnnouncerDelay = 0.1f;
    public MTweenAnimation? showAnnouncerAnimation;
    public float showButtonDelay = 1f;
    public MTweenAnimation? showButtonAnimation;
    // The video and no-thanks animations are designer data that no code plays.
    public float showVideoButtonDelay = 1f;
    public MTweenAnimation? showVideoButtonAnimation;
    public float showNoThanksButtonDelay = 1f;
    public MTweenAnimation? showNoThanksButtonAnimation;

    private IDisposable? _showAnnouncerDisposable;
    private IDisposable? _showButtonDisposable;
    private bool _actionTaken;

    protected override void Awake()
    {
        // The flow has already moved the stored number on, so it names the won level counted from 1;
        // an endless run has moved its own number on the same way.
        var endless = GameManager.InstanceIfExist?.Endless;
        int number = endless is not null ? endless.LevelNumber - 1 : StatisticsManager.Instance?.CurrentLevelNumberStatistics.Value ?? 0;
        string prefix = endless is not null ? EndlessLabelPrefix : LevelLabelPrefix;
        if (levelLabel.IsAlive()) levelLabel.Value = GameManager.InstanceIfExist?.UserLevel is { } own ? own.Name.ToUpperInvariant() : prefix + number.ToString(CultureInfo.InvariantCulture);
        if (levelNameLabel.IsAlive()) levelNameLabel.Value = WonLevelName();
        if (modeLabel.IsAlive()) modeLabel.Value = endless is not null ? catalogueModeText : endlessModeText;
        if (modeButton.IsAlive())
        {
            var button = modeButton;
            button.OnClick.AddListener(() =>
            {
                button.OnClick.RemoveAllListeners();
                ModeButtonAction();
            });
        }
        Bind(skipSkinButton);
        Bind(showVideoButton);
        Bind(completeButton);
    }

    private void Bind(Button? button)
    {
        if (!button.IsAlive()) return;
        button.OnClick.AddListener(() =>
        {
            button.OnClick.RemoveAllListeners();
            NextButtonAction();
        });
    }

    public override void ShowStart()
    {
        _showButtonDisposable = ScreenTimers.PlayAfter(this, showButtonAnimation, showButtonDelay);
        _showAnnouncerDisposable = ScreenTimers.PlayAfter(this, showAnnouncerAnimation, showAnnouncerDelay);
        SoundManager.InstanceIfExist?.PlayStars(3, showAnnouncerDelay + 0.15f);
    }

    public override void HideStart()
    {
        ScreenTimers.Rewind(ref _showButtonDisposable, showButtonAnimation);
        ScreenTimers.Rewind(ref _showAnnouncerDisposable, showAnnouncerAnimation);
    }

    /// <summary>The name of the level this card closes (the level still dances behind it); none for an endless level.</summary>
    public static string WonLevelName() =>
        GameManager.InstanceIfExist?.CurrentLevel.Value.OrNull()?.Description?.DisplayName ?? "";

    /// <summary>Every button of the screen leads here; only the first press counts, so one level is started.</summary>
    public void NextButtonAction()
    {
        if (_actionTaken) return;
        _actionTaken = true;
        // A level of the player's own (a play-test in the editor among them) is followed by no advert.
        if (GameManager.InstanceIfExist?.UserLevel is null) VelmoraManager.Instance?.ShowInterstitial(InterstitialPlace);
        GameManager.Instance?.CreateCurrentLevel();
        GUIManager.Instance?.ScreenManager?.ShowScreen(ScreenType.GameScreen);
    }

    /// <summary>The mode button: into an endless run from the catalogue, or back to the catalogue from one.</summary>
    public void ModeButtonAction()
    {
        if (_actionTaken) return;
        _actionTaken = true;
        var manager = GameManager.Instance;
        VelmoraManager.Instance?.ShowInterstitial(InterstitialPlace);
        if (manager?.Endless is not null) manager.StopEndless();
        else manager?.StartEndless();
        GUIManager.Instance?.ScreenManager?.ShowScreen(ScreenType.GameScreen);
    }

    protected override void OnDestroy()
    {
        completeButton.OrNull()?.OnClick.RemoveAllListeners();
        modeButton.OrNull()?.OnClick.RemoveAllListeners();
        _showAnnouncerDisposable?.Dispose();
        _showButtonDisposable?.Dispose();
    }
}
