/*
 * Builds the bar shown during a play-test, with a label and a button that runs the given back
 * action. The constructor makes the nodes once with an empty label; Show fills in the level name
 * and switches the bar on.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using P = Inkblade.Game.Editor.EditorParts;

namespace Inkblade.Game.Editor;

/// <summary>The strip over a play-test: which level it is, and the way back to the editor.</summary>
public sealed class PlayTestBar
{
    private readonly Text _label;

    public PlayTestBar(Node parent, Action back)
    {
        Root = new Node("PlayTestBar", parent);
        Root.AddComponent<Canvas>().SortOrder = EditorUi.SortOrder;
        var strip = P.Box(Root, "Strip", new Color(0.11f, 0.12f, 0.16f, 0.82f));
        strip.RectTransform.SetAnchors(new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1), new(0, -96), new(0, 0));
        _label = P.Label(strip.Node, "Label", "", 28, P.Light);
        // The label ends 300 short of the right edge, and the button starts at 280, which leaves a
        // gap of 20.
        _label.RectTransform.SetAnchors(new(0, 0), new(1, 1), new(24, 0), new(-300, 0));
        var (button, back2, _) = P.Flat(strip.Node, "Back", "EDITOR", P.Go, 28, back);
        back2.RectTransform.SetAnchors(new(1, 0), new(1, 1), new(-280, 12), new(-16, -12));
        BackButton = button;
    }

    public Node Root { get; }
    public Button BackButton { get; }

    public void Show(string levelName)
    {
        _label.Value = $"PLAY-TEST {levelName.ToUpperInvariant()} - F5 or Tab: back to the editor";
        Root.SetActive(true);
    }
}
