/*
 * Builds the banner strip from code and fades it in. PublisherOverlays calls Create when the SDK's
 * banner flag turns on and destroys the node when it turns off, so the view holds no state beyond
 * references to its parts. OverlayAppear gets no card here, so the strip fades without growing.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using S = Inkblade.Engine.Publisher.Overlays.OverlayStyle;

namespace Inkblade.Engine.Publisher.Overlays;

/// <summary>The banner: a slim marked strip along the bottom edge that catches the pointer where it lies.</summary>
public sealed class BannerOverlayView : Component
{
    public const string Mark = "AD — banner";

    public Image Strip { get; private set; } = null!;
    public Text Caption { get; private set; } = null!;

    internal static BannerOverlayView Create(Node parent)
    {
        var node = new Node("Banner", parent);
        RectTransform.Of(node).Stretch();
        var view = node.AddComponent<BannerOverlayView>();

        view.Strip = UiParts.Box(node, "Strip", S.BannerStrip);
        OverlayParts.Band(view.Strip.RectTransform, 0, 0, S.BannerHeight);
        var edge = UiParts.Box(view.Strip.Node, "Edge", S.Badge);
        edge.RaycastTarget = false;
        edge.RectTransform.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(0, -6), Vector2.Zero);
        view.Caption = UiParts.Label(view.Strip.Node, "Mark", Mark, 48, S.Light);
        view.Caption.RectTransform.Stretch();
        var note = UiParts.Label(view.Strip.Node, "Note", "stand-in", 30, S.Quiet, TextAlignment.MiddleRight);
        note.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-36, 0));

        node.AddComponent<OverlayAppear>();
        return view;
    }
}
