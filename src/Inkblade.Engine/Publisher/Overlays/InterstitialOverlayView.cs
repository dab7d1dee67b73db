/*
 * Builds the full-screen ad card and keeps its countdown text in step with the AdOverlay it was
 * made for. PublisherOverlays creates a view for each new ad and destroys it when the SDK's
 * current ad changes; the view only reads RemainingSeconds, which PublisherService lowers at each
 * frame end. The button does not remove the view itself: it asks the SDK to close the ad, and the
 * resulting sync destroys the node.
 */
using System.Globalization;
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using S = Inkblade.Engine.Publisher.Overlays.OverlayStyle;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>
/// A full-screen ad (interstitial or rewarded video): a backdrop that swallows the pointer, a marked card, the
/// seconds until it closes by itself and a button that closes it now.
/// </summary>
public sealed class InterstitialOverlayView : Component
{
    /// <summary>
    /// Starts at -1, which CountdownSeconds cannot return, so the first refresh writes the text.
    /// </summary>
    private int _shownSeconds = -1;
    // Every line the countdown will show, written when the ad opens: the game under it is in play (paused), and
    // its frames allocate nothing.
    private string[] _countdownLines = Array.Empty<string>();

    public AdOverlay Ad { get; private set; } = null!;
    public Image Backdrop { get; private set; } = null!;
    public Text MarkText { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    public static string MarkOf(AdKind kind) => kind == AdKind.Interstitial ? "AD — interstitial" : "AD — rewarded video";

    internal static InterstitialOverlayView Create(Node parent, AdOverlay ad)
    {
        var node = new Node("Interstitial", parent);
        RectTransform.Of(node).Stretch();
        var view = node.AddComponent<InterstitialOverlayView>();
        view.Ad = ad;

        view.Backdrop = UiParts.Box(node, "Backdrop", S.Backdrop);
        view.Backdrop.RectTransform.Stretch();

        var card = UiParts.Box(node, "Card", S.Card, S.CardCorner);
        card.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(70, 190), new Vector2(-70, -190));

        var badge = UiParts.Box(card.Node, "Badge", S.Badge, 50);
        badge.RaycastTarget = false;
        OverlayParts.BandFromTop(badge.RectTransform, 60, 60, 180);
        view.MarkText = UiParts.Label(badge.Node, "Mark", MarkOf(ad.Kind), 64, S.Ink);
        view.MarkText.RectTransform.Stretch();

        var picture = UiParts.Box(card.Node, "Picture", S.Placeholder, 40);
        picture.RaycastTarget = false;
        // Runs from 430 above the card's bottom to 240 below its top, clear of the place line (up
        // to 410) and the badge (down to 180).
        picture.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(60, 430), new Vector2(-60, -240));
        UiParts.Label(picture.Node, "Note", "publisher stand-in\nno real ad is shown", 50, S.Muted).RectTransform.Stretch();

        var place = UiParts.Label(card.Node, "Place", "place: " + ad.Place, 36, S.Muted);
        OverlayParts.Band(place.RectTransform, 60, 350, 410);

        view.Countdown = UiParts.Label(card.Node, "Countdown", "", 42, S.Muted);
        OverlayParts.Band(view.Countdown.RectTransform, 60, 250, 320);

        view.CloseButton = OverlayParts.Pill(card.Node, "Close", ad.Kind == AdKind.Interstitial ? "Close" : "Skip", S.Go);
        view.CloseButton.RectTransform().Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(640, S.PillHeight));
        // Closing here counts as not watched to the end, so a rewarded ad's callback receives
        // false.
        view.CloseButton.OnClick.AddListener(PublisherSdk.CloseAd);

        // One line per whole second plus zero: 2 s gives three entries, indexed 0 to 2. Ad must be
        // set before the refresh below reads it.
        view._countdownLines = new string[CountdownSeconds(ad) + 1];
        for (int i = 0; i < view._countdownLines.Length; i++) view._countdownLines[i] = CountdownLine(ad.Kind, i);
        view.RefreshCountdown();
        node.AddComponent<OverlayAppear>().Card = card.RectTransform;
        return view;
    }

    protected override void Update() => RefreshCountdown();

    /// <summary>
    /// Rounds up, so 1.2 s left reads 2 and 0 appears only once the time is used up; the floor at 0
    /// keeps a negative remainder from becoming a negative index.
    /// </summary>
    private static int CountdownSeconds(AdOverlay ad) => Math.Max(0, (int)MathF.Ceiling(ad.RemainingSeconds));

    private static string CountdownLine(AdKind kind, int seconds)
    {
        string n = seconds.ToString(CultureInfo.InvariantCulture);
        return kind == AdKind.Interstitial ? $"closes by itself in {n} s" : $"reward in {n} s";
    }

    private void RefreshCountdown()
    {
        int seconds = CountdownSeconds(Ad);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        // Falls back to a fresh string if RemainingSeconds was raised above its value at creation.
        Countdown.Value = seconds < _countdownLines.Length ? _countdownLines[seconds] : CountdownLine(Ad.Kind, seconds);
    }
}
