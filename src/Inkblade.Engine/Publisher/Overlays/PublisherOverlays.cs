using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>
/// The publisher's overlays on one top canvas, kept in step with the SDK's state: the banner along the bottom,
/// a full-screen ad card over it and the rate prompt over both. Each view is built fresh when shown.
/// </summary>
public sealed class PublisherOverlays : Component
{
    private Node _bannerLayer = null!, _adLayer = null!, _promptLayer = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The banner on screen, or none.</summary>
    public BannerOverlayView? Banner { get; private set; }

    /// <summary>The ad card on screen (interstitial or rewarded), or none.</summary>
    public InterstitialOverlayView? Interstitial { get; private set; }

    /// <summary>The rate dialog on screen, or none.</summary>
    public RatePromptView? RatePrompt { get; private set; }

    internal static PublisherOverlays Create(GameLoop loop)
    {
        var root = new Node(loop.Scene, "PublisherOverlays") { SurvivesSceneLoad = true };
        var overlays = root.AddComponent<PublisherOverlays>();
        overlays.Canvas = root.AddComponent<Canvas>();
        overlays.Canvas.SortOrder = OverlayStyle.SortOrder;
        // Fixed layers keep the drawing order whatever order the views come in.
        overlays._bannerLayer = Layer(root, "BannerLayer");
        overlays._adLayer = Layer(root, "AdLayer");
        overlays._promptLayer = Layer(root, "PromptLayer");
        return overlays;
    }

    private static Node Layer(Node root, string name)
    {
        var node = new Node(name, root);
        RectTransform.Of(node).Stretch();
        return node;
    }

    internal void Sync(bool bannerShown, AdOverlay? ad, bool promptShown)
    {
        var banner = Banner.OrNull();
        if (bannerShown && banner is null) Banner = BannerOverlayView.Create(_bannerLayer);
        else if (!bannerShown && banner is not null) Banner = Drop(banner);

        var card = Interstitial.OrNull();
        if (!ReferenceEquals(card?.Ad, ad))
        {
            Drop(card);
            Interstitial = ad is null ? null : InterstitialOverlayView.Create(_adLayer, ad);
        }

        var prompt = RatePrompt.OrNull();
        if (promptShown && prompt is null) RatePrompt = RatePromptView.Create(_promptLayer);
        else if (!promptShown && prompt is not null) RatePrompt = Drop(prompt);
    }

    private static T? Drop<T>(T? view) where T : Component
    {
        if (view.IsAlive()) Destroy(view.Node);
        return null;
    }
}
