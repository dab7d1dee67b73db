/*
 * Builds the debug panel as a node tree and keeps its list matched to the loop's registered
 * options. Create makes the canvas and the fixed frame first, then fills the list; Update fills it
 * again whenever the panel's version number differs from the one last built. A rebuild replaces
 * the rows, while the frame and the scroll component stay. Button clicks go straight to the option
 * objects, and each row's own Update brings the changed value back into its text.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using S = Inkblade.Engine.Debugging.DebugPanelStyle;

namespace Inkblade.Engine.Debugging;

/// <summary>The panel's interface: a dimmed backdrop, a rounded sheet with a title and close button, and a
/// clipped, scrollable list of the registered options grouped by category.</summary>
public sealed class DebugPanelView : Component
{
    private readonly List<DebugPanelRow> _rows = new();
    /// <summary>
    /// Version of the option list the current rows were built from; Update compares it with the
    /// panel's.
    /// </summary>
    private int _builtVersion = -1;
    private RectTransform _content = null!;
    private DebugPanelScroll _scroll = null!;

    public IReadOnlyList<DebugPanelRow> Rows => _rows;
    public DebugPanelScroll Scroll => _scroll;
    public Button CloseButton { get; private set; } = null!;

    internal static DebugPanelView Create(GameLoop loop)
    {
        // The root outlives scene loads, so the panel need not be created again when the game
        // changes scene.
        var root = new Node(loop.Scene, "DebugPanel") { SurvivesSceneLoad = true };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = S.SortOrder;
        var view = root.AddComponent<DebugPanelView>();
        // The frame comes first because Rebuild fills _content and clamps _scroll, which stay null
        // until BuildFrame sets them.
        view.BuildFrame(root);
        view.Rebuild();
        return view;
    }

    /// <summary>The row of an option, or none.</summary>
    public DebugPanelRow? RowOf(DebugOption option)
    {
        // Matches by reference, so two options with the same name keep separate rows. A rebuild
        // makes new row objects, so look a row up again rather than holding it.
        foreach (var r in _rows)
            if (ReferenceEquals(r.Option, option)) return r;
        return null;
    }

    protected override void Update()
    {
        if (_builtVersion != DebugPanel.VersionOf(Loop)) Rebuild();
    }

    private void BuildFrame(Node root)
    {
        var dim = UiParts.Box(root, "Dim", S.Dim);
        dim.RectTransform.Stretch();

        var sheet = UiParts.Box(root, "Sheet", S.Panel);
        sheet.CornerRadius = S.Corner;
        // The anchors span the whole canvas; the offsets then inset the sheet by 36 at the sides
        // and 108 at top and bottom.
        sheet.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(S.Margin, S.Margin * 3), new Vector2(-S.Margin, -S.Margin * 3));

        var title = UiParts.Label(sheet.Node, "Title", "Debug", S.TitleSize, S.Accent, TextAlignment.MiddleLeft);
        title.RectTransform.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(40, -S.HeaderHeight), new Vector2(-160, 0));

        var (close, _, _) = NewButton(sheet.Node, "Close", "X", S.Button);
        // Both anchors sit on the sheet's top right corner, so the offsets alone give the size:
        // 100 wide (124 to 24 in from the edge) and 102 high within the 130 header.
        close.RectTransform().SetAnchors(Vector2.One, Vector2.One, new Vector2(-124, -S.HeaderHeight + 14), new Vector2(-24, -14));
        close.OnClick.AddListener(DebugPanel.Hide);
        CloseButton = close;

        var viewport = UiParts.Box(sheet.Node, "Viewport", Color.Clear);
        viewport.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(20, 24), new Vector2(-20, -S.HeaderHeight));
        viewport.Node.AddComponent<RectMask>();

        var content = new Node("Content", viewport.Node);
        _content = RectTransform.Of(content);
        // Pivoting on the top edge makes the list grow downwards when its height is set, and makes
        // a scroll offset of 0 show the first category.
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SetAnchors(new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero);
        _scroll = viewport.Node.AddComponent<DebugPanelScroll>();
        _scroll.Content = _content;
        _scroll.Viewport = viewport.RectTransform;
    }

    private void Rebuild()
    {
        _builtVersion = DebugPanel.VersionOf(Loop);
        foreach (var child in _content.Node.Children) Destroy(child);
        _rows.Clear();

        var options = DebugPanel.OptionsOf(Loop);
        var categories = new List<string>();
        // Categories appear in the order their first option was registered. Options registered as
        // A, B, A give two groups, with both A options under the first header.
        foreach (var o in options)
            if (!categories.Contains(o.Category)) categories.Add(o.Category);

        // Running distance down from the top of the content, kept positive and negated in the
        // offsets. One category with two rows puts its header in 0 to 84, the rows at 84 to 188
        // and 188 to 292, and leaves y at 292 as the content height.
        float y = 0;
        foreach (var category in categories)
        {
            var header = UiParts.Label(_content.Node, category, category, S.CategorySize, S.Accent, TextAlignment.LowerLeft);
            header.RectTransform.SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(16, -y - S.CategoryHeight), new Vector2(0, -y - 12));
            y += S.CategoryHeight;
            int shade = 0;
            foreach (var option in options)
            {
                if (option.Category != category) continue;
                var rowNode = new Node(option.Name, _content.Node);
                RectTransform.Of(rowNode).SetAnchors(new Vector2(0, 1), Vector2.One, new Vector2(0, -y - S.RowHeight), new Vector2(0, -y));
                // Shades the first, third, fifth row and so on; the count restarts under each
                // header, so a group's first row is shaded. The shade ignores the pointer, as it
                // is only decoration.
                if (shade++ % 2 == 0)
                {
                    var bg = UiParts.Box(rowNode, "Shade", S.RowShade);
                    bg.RaycastTarget = false;
                    bg.CornerRadius = 12;
                    bg.RectTransform.Stretch();
                }
                _rows.Add(BuildRow(rowNode, option));
                y += S.RowHeight;
            }
        }
        _content.SizeDelta = new Vector2(0, y);
        // The height must be set before Clamp, which derives the furthest offset from it. The
        // scroll position survives a rebuild unless the list became too short for it.
        _scroll.ContentHeight = y;
        _scroll.Clamp();
    }

    private static DebugPanelRow BuildRow(Node rowNode, DebugOption option)
    {
        var row = rowNode.AddComponent<DebugPanelRow>();
        row.Option = option;
        // An action has no value to show, so its button fills the row and Value stays null, which
        // makes the row's Refresh return at once.
        if (option is DebugActionOption action)
        {
            var (run, _, _) = NewButton(rowNode, "Run", option.Name, S.Button);
            run.RectTransform().SetAnchors(Vector2.Zero, Vector2.One, new Vector2(12, 8), new Vector2(-12, -8));
            run.OnClick.AddListener(action.Run);
            row.Primary = run;
            return row;
        }

        // Number rows also show their step after the name, so the user sees what one press
        // changes.
        string label = option is DebugNumberOption n ? $"{option.Name}  \u00b1{DebugNumberOption.Format(n.Step)}" : option.Name;
        var text = UiParts.Label(rowNode, "Label", label, S.LabelSize, S.Label, TextAlignment.MiddleLeft);
        text.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(24, 0), Vector2.Zero);

        switch (option)
        {
            case DebugNumberOption number:
            {
                var (minus, _, _) = NewButton(rowNode, "Minus", "-", S.Button);
                // Measured in from the right edge: minus takes 380 to 270, the value 270 to 130
                // and plus 130 to 20. Changing one width means moving its neighbours.
                Right(minus, 380, 270);
                minus.OnClick.AddListener(() => number.Nudge(-1));
                row.Value = UiParts.Label(rowNode, "Value", "", S.LabelSize, S.Label, TextAlignment.MiddleCenter);
                row.Value.RectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(-270, 0), new Vector2(-130, 0));
                var (plus, _, _) = NewButton(rowNode, "Plus", "+", S.Button);
                Right(plus, 130, 20);
                plus.OnClick.AddListener(() => number.Nudge(1));
                row.Primary = plus;
                row.Secondary = minus;
                break;
            }
            case DebugToggleOption toggle:
            {
                // The button's own caption serves as the value text and its image as the swatch,
                // so Refresh sets both ON or OFF and the colour.
                var (button, value, image) = NewButton(rowNode, "Switch", "", S.Off);
                Right(button, 260, 20);
                button.OnClick.AddListener(toggle.Flip);
                row.Value = value;
                row.Swatch = image;
                row.Primary = button;
                break;
            }
            case DebugChoiceOption choice:
            {
                var (prev, _, _) = NewButton(rowNode, "Previous", "<", S.Button);
                // Same scheme as the stepper with a wider middle: 300 units for the choice's name
                // between two buttons of 100.
                Right(prev, 520, 420);
                prev.OnClick.AddListener(() => choice.Cycle(-1));
                row.Value = UiParts.Label(rowNode, "Value", "", S.LabelSize * 0.85f, S.Label, TextAlignment.MiddleCenter);
                row.Value.RectTransform.SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(-420, 0), new Vector2(-120, 0));
                var (next, _, _) = NewButton(rowNode, "Next", ">", S.Button);
                Right(next, 120, 20);
                next.OnClick.AddListener(() => choice.Cycle(1));
                row.Primary = next;
                row.Secondary = prev;
                break;
            }
        }
        // Fills in the text, still empty here, before the row is first shown. A getter that throws
        // is caught inside Refresh, so one bad option does not stop the rest of the list from
        // being built.
        row.Refresh(force: true);
        return row;
    }

    /// <summary>A control hugging the row's right edge, from <paramref name="left"/> to <paramref name="right"/> units in from it.</summary>
    private static void Right(Button button, float left, float right) =>
        button.RectTransform().SetAnchors(new Vector2(1, 0), Vector2.One, new Vector2(-left, 10), new Vector2(-right, -10));

    private static (Button, Text, Image) NewButton(Node parent, string name, string caption, Color color) =>
        UiParts.CaptionButton(parent, name, caption, color, S.ButtonCorner, S.LabelSize, S.Label);
}
