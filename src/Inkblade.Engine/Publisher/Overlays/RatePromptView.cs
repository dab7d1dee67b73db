/*
 * Builds the rate dialog and turns its two buttons into an answer for the SDK. PublisherOverlays
 * creates it when the SDK's prompt flag is set; either button calls AnswerRatePrompt, which clears
 * the flag, and the sync that follows destroys the view. Nothing here closes the dialog on a
 * timer, so it waits for an answer.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using S = Inkblade.Engine.Publisher.Overlays.OverlayStyle;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>The SDK's rate prompt: a dialog over a dimmed screen asking to rate the app in the store, or not now.</summary>
public sealed class RatePromptView : Component
{
    public const string Title = "Enjoying the game?";

    public Image Backdrop { get; private set; } = null!;
    public Button RateButton { get; private set; } = null!;
    public Button LaterButton { get; private set; } = null!;

    internal static RatePromptView Create(Node parent)
    {
        var node = new Node("RatePrompt", parent);
        RectTransform.Of(node).Stretch();
        var view = node.AddComponent<RatePromptView>();

        view.Backdrop = UiParts.Box(node, "Backdrop", S.DialogBackdrop);
        view.Backdrop.RectTransform.Stretch();

        var card = UiParts.Box(node, "Card", S.Card, S.CardCorner);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 720));

        // The title takes 70 to 170 below the card's top and the body 210 to 400, which leaves 320
        // of its 720 units for the buttons.
        OverlayParts.BandFromTop(UiParts.Label(card.Node, "Title", Title, 66, S.Ink).RectTransform, 50, 70, 170);
        var body = UiParts.Label(card.Node, "Body", "Tell other players what you think:\nrate us in the store.", 42, S.Muted);
        OverlayParts.BandFromTop(body.RectTransform, 50, 210, 400);

        view.LaterButton = OverlayParts.Pill(card.Node, "Later", "Not now", S.Quiet, 54);
        view.LaterButton.RectTransform().Place(new Vector2(0, 0), new Vector2(60, 70), new Vector2(370, S.PillHeight));
        // Declining is still recorded in analytics, with rate false.
        view.LaterButton.OnClick.AddListener(static () => PublisherSdk.AnswerRatePrompt(rate: false));

        view.RateButton = OverlayParts.Pill(card.Node, "Rate", "Rate", S.Go, 54);
        view.RateButton.RectTransform().Place(new Vector2(1, 0), new Vector2(-60, 70), new Vector2(370, S.PillHeight));
        // Agreeing also opens the store page, but only when the config has a non-empty StoreUrl.
        view.RateButton.OnClick.AddListener(static () => PublisherSdk.AnswerRatePrompt(rate: true));

        node.AddComponent<OverlayAppear>().Card = card.RectTransform;
        return view;
    }
}
