/*
 * Runs the rating popup from opening to close. OpenPopup resets the stars and buttons and starts
 * two real-time timers: one plays the popup in, the other brings in the buttons if no star tap has
 * done so first. Tapping a star lights every star up to it through LightStars, while the rate and
 * close buttons both end in Close. Close plays the appearance backward and hands control back
 * through the callback given to OpenPopup, which ScreenManager uses to switch the node off.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;
using MTweens;
using R3;

namespace CustomUI;

/// <summary>Asks for a rating: stars light up in turn, rate opens the store page, close dismisses.</summary>
public sealed class RateUsPopup : Component
{
    public const string StoreAddressPrefix = "market://details?id=";

    public MTweenAnimation? showAnimation;
    public float customPopupDelay;
    public Button? rateButton;
    public Button? closeButton;
    public List<Button?> starButtons = new();
    public List<MTweenAnimation?> starOnAnimations = new();
    public float starsDelay;
    public MTweenAnimation? buttonsShowAnimation;
    public float buttonsDelay = 4f;
    public string applicationIdentifier = "com.inkblade.game";

    private bool _ratingSet;
    private Action? _onCloseCallback;
    private IDisposable? _showButtonsDisposable;
    private bool _isButtonsShown;
    private bool _isSetUp;

    public bool IsButtonsShown => _isButtonsShown;

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (_isSetUp) return;
        _isSetUp = true;
        rateButton.OrNull()?.OnClick.AddListener(Rate);
        closeButton.OrNull()?.OnClick.AddListener(Close);
        for (int i = 0; i < starButtons.Count; i++)
        {
            // A copy for each pass, because the lambda would otherwise share i and read its final
            // value at the tap. The third button has i = 2 and so lights 3 stars.
            int count = i + 1;
            starButtons[i].OrNull()?.OnClick.AddListener(() => LightStars(count));
        }
    }

    public void OpenPopup(Action? onCloseCallback)
    {
        _onCloseCallback = onCloseCallback;
        _ratingSet = false;
        buttonsShowAnimation.OrNull()?.SetBeginState();
        for (int i = 0; i < starOnAnimations.Count; i++) starOnAnimations[i].OrNull()?.SetBeginState();
        _isButtonsShown = false;

        // A button timer left from an earlier opening would bring the buttons in too soon for this
        // one.
        _showButtonsDisposable?.Dispose();
        _showButtonsDisposable = GameObservable.Timer(buttonsDelay, ClockKind.Unscaled)
            .Subscribe(this, static (_, p) => p.ShowButtonsIfWaiting())
            .AddTo(this);
        GameObservable.Timer(customPopupDelay, ClockKind.Unscaled)
            .Subscribe(this, static (_, p) => p.showAnimation.OrNull()?.PlayForward())
            .AddTo(this);
    }

    private void ShowButtonsIfWaiting()
    {
        var buttons = buttonsShowAnimation.OrNull();
        // OpenPopup put the animation in its begin state, so any other state means the buttons are
        // already on their way. Without an animation the shown flag stays false here.
        if (buttons is null || buttons.CurrentState != MTweenState.BeginState) return;
        _isButtonsShown = true;
        buttons.PlayForward();
    }

    /// <summary>Lights the first <paramref name="count"/> stars one after another; lit stars stay lit.</summary>
    public void LightStars(int count)
    {
        _ratingSet = true;
        // Stops at the shorter of count and the list. Star k waits k times starsDelay, so with a
        // delay of 0.2 the third star starts after 0.4 seconds.
        for (int k = 0; k < count && k < starOnAnimations.Count; k++)
        {
            var star = starOnAnimations[k].OrNull();
            if (star is null) continue;
            GameObservable.Timer(starsDelay * k, ClockKind.Unscaled)
                .Subscribe(star, static (_, s) => { if (s.IsAlive()) s.PlayForward(); })
                .AddTo(this);
        }
        // The first tap brings the buttons in at once and cancels their timer; later taps only
        // light stars.
        if (_isButtonsShown) return;
        _isButtonsShown = true;
        _showButtonsDisposable?.Dispose();
        buttonsShowAnimation.OrNull()?.PlayForward();
    }

    private void Rate()
    {
        Loop.Application.OpenUrl(StoreAddressPrefix + applicationIdentifier);
        Close();
    }

    private void Close()
    {
        showAnimation.OrNull()?.PlayBackward();
        // The field is emptied before the call, so a second Close invokes nothing and a callback
        // that reopens the popup keeps its new callback. The backward play comes first because
        // ScreenManager's callback checks whether that animation is playing.
        var callback = _onCloseCallback;
        _onCloseCallback = null;
        callback?.Invoke();
    }

    /// <summary>Whether a star was tapped since the popup opened.</summary>
    public bool RatingSet => _ratingSet;
}
