/*
 * Builds the editor's widgets once and afterwards only moves, recolours, shows or hides them.
 * Clicks go straight to LevelEditor, which holds the editing state; the Show methods take that
 * state as arguments and paint it on. Layout has to run before ViewArea means anything, because it
 * records the window size and sets the palette's width that ViewArea reads. Several button lists
 * are addressed by position, so the order in which the constructor fills them matters to the Show
 * methods.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using P = Inkblade.Game.Editor.EditorParts;

namespace Inkblade.Game.Editor;

/// <summary>
/// The editor's screen: the title and tool bar on top, the palette down the left, the stages, the selection
/// and the status along the bottom, the map's surface under them all, and the name prompt and the level list
/// over them when open. It lays itself out again when the window changes shape.
/// </summary>
public sealed class EditorUi
{
    // Over the publisher's ad overlays (the banner would hide the status line), under the pause menu.
    public const int SortOrder = 22000;
    /// <summary>
    /// In canvas units, like BottomHeight; ViewArea multiplies both by the canvas scale to get
    /// pixels.
    /// </summary>
    public const float TopHeight = 170;
    public const float BottomHeight = 300;
    /// <summary>
    /// Later stages get no chip of their own; ShowStages then puts the full count in the label
    /// instead.
    /// </summary>
    public const int StageChips = 6;
    public const int ListRows = 9;

    /// <summary>
    /// Used by the prompt and list builders too, so it is set before they run.
    /// </summary>
    private readonly LevelEditor _editor;
    private readonly List<(Button Button, Image Back, Text Caption)> _tools = new();
    private readonly List<(EntryKindInfo Info, Image Back, Text Caption, Image Chip)> _palette = new();
    private readonly List<(Button Button, Image Back, Text Caption)> _stageChips = new();
    /// <summary>
    /// Order is fixed: add, remove, earlier, later. ShowStages enables them by index.
    /// </summary>
    private readonly List<(Button Button, Image Back, Text Caption)> _stageButtons = new();
    /// <summary>
    /// Order is fixed: turn, delete, waypoint, link. ShowContext and ContextButton rely on it.
    /// </summary>
    private readonly List<(Button Button, Image Back, Text Caption)> _context = new();
    private readonly List<(Button Button, Image Back, Text Caption)> _rows = new();
    /// <summary>
    /// A pool that only grows: labels are hidden when not needed and reused later.
    /// </summary>
    private readonly List<Text> _labels = new();
    /// <summary>
    /// Window size in pixels at the last Layout, zero before the first one.
    /// </summary>
    private Vector2 _laidOutFor;

    public EditorUi(Node parent, LevelEditor editor)
    {
        _editor = editor;
        Root = new Node("EditorUi", parent);
        Canvas = Root.AddComponent<Canvas>();
        Canvas.SortOrder = SortOrder;

        // Fully transparent, so the map shows through while the element still covers the screen to
        // receive presses. It is made before the panels so that it lies beneath them.
        var surface = P.Box(Root, "Surface", new Color(0, 0, 0, 0));
        surface.RectTransform.Stretch();
        Surface = surface.Node.AddComponent<EditorSurface>();
        Surface.Editor = editor;
        LabelLayer = new Node("Labels", Root);
        RectTransform.Of(LabelLayer).Stretch();

        Top = P.Box(Root, "Top", P.Panel);
        Title = P.Label(Top.Node, "Title", "", 34, P.Light);
        NoteButton = P.Flat(Top.Node, "Note", "NOTE", P.Button, 26, editor.AskForNote);
        AddTool("NEW", P.Button, editor.NewLevel);
        AddTool("OPEN", P.Button, editor.ShowLevelList);
        AddTool("SAVE", P.Button, () => editor.Save());
        AddTool("SAVE AS", P.Button, editor.AskForName);
        AddTool("UNDO", P.Button, () => editor.Undo());
        AddTool("REDO", P.Button, () => editor.Redo());
        PlayButton = AddTool("PLAY", P.Go, editor.PlayTest);
        CheckButton = AddTool("CHECK", P.Check, editor.ToggleCheck);
        AddTool("EXIT", P.Button, editor.Close);

        Left = P.Box(Root, "Palette", P.Panel);
        foreach (var info in EditorPalette.Placeable)
        {
            // Each button's click captures its own kind, so it arms that kind whatever the
            // palette's order.
            var kind = info.Kind;
            var (_, back, caption) = P.Flat(Left.Node, info.Label, info.Label, P.Button, 24, () => editor.Arm(kind));
            caption.Alignment = TextAlignment.MiddleLeft;
            var chip = P.Box(back.Node, "Chip", info.Color, 6);
            _palette.Add((info, back, caption, chip));
        }

        Bottom = P.Box(Root, "Bottom", P.Panel);
        StagesLabel = P.Label(Bottom.Node, "StagesLabel", "STAGES", 26, P.Dim);
        for (int i = 0; i < StageChips; i++)
        {
            // The copy is needed: a for loop has one shared variable, so lambdas capturing i would
            // all see its final value, 6, once clicked. Captions count from 1, but the editor is
            // given the index from 0.
            int index = i;
            _stageChips.Add(P.Flat(Bottom.Node, "Stage" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), P.Button, 28, () => editor.ShowStage(index)));
        }
        _stageButtons.Add(P.Flat(Bottom.Node, "AddStage", "+ STAGE", P.Button, 22, () => editor.Run(new AddStage())));
        _stageButtons.Add(P.Flat(Bottom.Node, "RemoveStage", "- STAGE", P.Button, 22, editor.RemoveShownStage));
        _stageButtons.Add(P.Flat(Bottom.Node, "StageEarlier", "< MOVE", P.Button, 22, () => editor.MoveShownStage(-1)));
        _stageButtons.Add(P.Flat(Bottom.Node, "StageLater", "MOVE >", P.Button, 22, () => editor.MoveShownStage(1)));
        Inspector = P.Label(Bottom.Node, "Inspector", "", 26, P.Light);
        _context.Add(P.Flat(Bottom.Node, "Turn", "TURN", P.Button, 22, () => editor.RotateSelected(90)));
        _context.Add(P.Flat(Bottom.Node, "Delete", "DELETE", P.Button, 22, editor.DeleteSelected));
        _context.Add(P.Flat(Bottom.Node, "Waypoint", "+ POINT", P.Button, 22, editor.ArmWaypoint));
        _context.Add(P.Flat(Bottom.Node, "Link", "LINK", P.Button, 22, editor.ArmLink));
        Status = P.Label(Bottom.Node, "Status", "", 24, P.Light, TextAlignment.UpperLeft);
        CheckStatus = P.Label(Bottom.Node, "CheckStatus", "", 24, P.Armed, TextAlignment.UpperLeft);

        // The prompt and the list are made last so that they lie over the panels.
        BuildPrompt();
        BuildList();
    }

    public Node Root { get; }
    public Canvas Canvas { get; }
    public EditorSurface Surface { get; }
    public Node LabelLayer { get; }
    public Image Top { get; }
    public Image Left { get; }
    public Image Bottom { get; }
    public Text Title { get; }
    public (Button Button, Image Back, Text Caption) NoteButton { get; }
    public (Button Button, Image Back, Text Caption) PlayButton { get; }
    public (Button Button, Image Back, Text Caption) CheckButton { get; }
    public Text StagesLabel { get; }
    public Text Inspector { get; }
    public Text Status { get; }
    public Text CheckStatus { get; }

    /// <summary>
    /// The prompt and list members start as null! because BuildPrompt and BuildList fill them
    /// rather than the constructor body; both run before the constructor returns.
    /// </summary>
    public Node PromptCard { get; private set; } = null!;
    public Text PromptTitle { get; private set; } = null!;
    public Text PromptField { get; private set; } = null!;
    public Image PromptFieldBack { get; private set; } = null!;
    public Text PromptHint { get; private set; } = null!;
    public Node ListCard { get; private set; } = null!;
    public Text ListTitle { get; private set; } = null!;
    public Text ListPage { get; private set; } = null!;

    public IReadOnlyList<(Button Button, Image Back, Text Caption)> Tools => _tools;
    public IReadOnlyList<(Button Button, Image Back, Text Caption)> Rows => _rows;

    /// <summary>The palette button of a kind (tests press it as the mouse would).</summary>
    public Button PaletteButton(EntryKind kind) => _palette.First(p => p.Info.Kind == kind).Back.Node.GetComponent<Button>()!;

    /// <summary>
    /// Matches the caption as it reads now, not the node's name, and throws when no tool carries
    /// it.
    /// </summary>
    public Button Tool(string caption) => _tools.First(t => t.Caption.Value == caption).Button;

    public Button ContextButton(int index) => _context[index].Button;

    /// <summary>The screen pixels the map shows through (bottom-left origin), between the panels.</summary>
    public Rect ViewArea
    {
        // The origin is at the bottom left, so the area starts above the bottom panel. With a 1920
        // by 1080 window, scale 1 and a two-column palette 448 wide, it is x 448, y 300, width
        // 1472 and height 610.
        get
        {
            float s = Canvas.ScaleFactor;
            // A canvas that has no scale yet counts as unscaled, so the panels keep a size.
            if (s <= 0) s = 1;
            float left = Left.RectTransform.SizeDelta.X * s;
            float sw = _laidOutFor.X, sh = _laidOutFor.Y;
            // At least one pixel each way, so a tiny window, or a call before the first Layout,
            // does not give an empty or negative area.
            return new Rect(left, BottomHeight * s, MathF.Max(1, sw - left), MathF.Max(1, sh - (TopHeight + BottomHeight) * s));
        }
    }

    /// <summary>
    /// Tools stand in the bar from left to right in the order of these calls, and Layout shares the
    /// width among however many there are.
    /// </summary>
    private (Button Button, Image Back, Text Caption) AddTool(string caption, Color color, Action onClick)
    {
        var tool = P.Flat(Top.Node, caption, caption, color, 24, onClick);
        _tools.Add(tool);
        return tool;
    }

    private void BuildPrompt()
    {
        var card = P.Box(Root, "Prompt", P.Card, 28);
        PromptCard = card.Node;
        PromptTitle = P.Label(card.Node, "Title", "", 34, P.Ink, TextAlignment.MiddleCenter);
        var field = P.Box(card.Node, "Field", new Color(1, 1, 1), 12);
        PromptFieldBack = field;
        PromptField = P.Label(field.Node, "Text", "", 36, P.Ink);
        PromptHint = P.Label(card.Node, "Hint", "", 24, new Color(0.75f, 0.25f, 0.2f), TextAlignment.MiddleCenter, bold: false);
        P.Put(PromptTitle, 30, 20, 760, 70);
        P.Put(field, 40, 110, 740, 90);
        P.Put(PromptField, 20, 0, 700, 90);
        P.Put(PromptHint, 30, 210, 760, 70);
        var ok = P.Flat(card.Node, "Ok", "OK", P.Go, 30, _editor.ConfirmPrompt);
        var cancel = P.Flat(card.Node, "Cancel", "CANCEL", P.Button, 30, _editor.CancelPrompt);
        P.Put(ok.Back, 440, 300, 340, 90);
        P.Put(cancel.Back, 40, 300, 340, 90);
        // Only the size given here lasts: Layout's call to Centre replaces the anchors and
        // position, and reads this size to fit the card to the window.
        P.Put(card, 0, 0, 820, 420);
        PromptCard.SetActive(false);
    }

    private void BuildList()
    {
        var card = P.Box(Root, "LevelList", P.Card, 28);
        ListCard = card.Node;
        ListTitle = P.Label(card.Node, "Title", "OPEN A LEVEL", 36, P.Ink, TextAlignment.MiddleCenter);
        P.Put(ListTitle, 30, 20, 800, 70);
        for (int i = 0; i < ListRows; i++)
        {
            // Copied for the same reason as the stage index: each row has to report its own
            // number, not the loop's last one.
            int row = i;
            var r = P.Flat(card.Node, "Row" + i, "", P.Button, 28, () => _editor.PickListRow(row));
            r.Caption.Alignment = TextAlignment.MiddleLeft;
            // Rows are 84 tall at a pitch of 96, leaving gaps of 12; the ninth runs from 878 to
            // 962.
            P.Put(r.Back, 40, 110 + i * 96, 780, 84);
            P.Put(r.Caption, 24, 0, 740, 84);
            _rows.Add(r);
        }
        // The paging line follows the last row: 110 + 9 * 96 + 10 = 984. The cancel button and the
        // card's height are measured from it, so changing ListRows moves them along.
        float y = 110 + ListRows * 96 + 10;
        ListPage = P.Label(card.Node, "Page", "", 26, P.Ink, TextAlignment.MiddleCenter);
        P.Put(ListPage, 300, y, 260, 80);
        var prev = P.Flat(card.Node, "Prev", "<", P.Button, 32, () => _editor.TurnListPage(-1));
        var next = P.Flat(card.Node, "Next", ">", P.Button, 32, () => _editor.TurnListPage(1));
        P.Put(prev.Back, 40, y, 220, 80);
        P.Put(next.Back, 600, y, 220, 80);
        var cancel = P.Flat(card.Node, "Cancel", "CANCEL", P.Button, 30, _editor.HideLevelList);
        P.Put(cancel.Back, 40, y + 100, 780, 84);
        P.Put(card, 0, 0, 860, y + 210);
        ListCard.SetActive(false);
    }

    /// <summary>Lays the screen out for the window; false (and nothing done) when its size has not changed.</summary>
    public bool Layout(int screenWidth, int screenHeight)
    {
        var size = new Vector2(screenWidth, screenHeight);
        // Cheap enough to call repeatedly. The layout depends only on the window and on button
        // counts fixed at construction, so an unchanged size needs no work.
        if (size == _laidOutFor) return false;
        _laidOutFor = size;
        float s = Canvas.ScreenScale(screenWidth, screenHeight);
        if (s <= 0) s = 1;
        // From here on everything is in canvas units: at scale 2, a window 1920 pixels wide is 960
        // units.
        float w = screenWidth / s, h = screenHeight / s;

        P.Put(Top, 0, 0, w, TopHeight);
        P.Put(Title, 20, 8, w - 220, 70);
        P.Put(NoteButton.Back, w - 180, 14, 160, 56);
        // Takes off a margin of 10 at each side and the gaps between tools, then divides the rest.
        // Nine tools at width 1920 get (1920 - 20 - 64) / 9 = 204 each.
        float gap = 8, bw = (w - 20 - gap * (_tools.Count - 1)) / _tools.Count;
        for (int i = 0; i < _tools.Count; i++) P.Put(_tools[i].Back, 10 + i * (bw + gap), 84, bw, 76);

        float paletteTop = TopHeight, available = h - TopHeight - BottomHeight - 12;
        int n = _palette.Count;
        // Splits into two columns when one would leave less than 52 units per item. With 21 kinds,
        // a height of 1600 leaves 1118, about 53 each, so one column; 1080 leaves 598, about 28
        // each, so two.
        int columns = available / n >= 52 ? 1 : 2;
        // Rounds up so that an odd item still has a place: 21 kinds in two columns give 11 rows.
        int perColumn = (n + columns - 1) / columns;
        float itemHeight = MathF.Min(76, available / perColumn);
        float columnWidth = columns == 1 ? 250 : 220;
        P.Put(Left, 0, paletteTop, columnWidth * columns + 8, h - TopHeight - BottomHeight);
        for (int i = 0; i < n; i++)
        {
            var (_, back, caption, chip) = _palette[i];
            // Fills the first column downwards before starting the second, keeping palette order.
            int col = i / perColumn, row = i % perColumn;
            P.Put(back, 6 + col * columnWidth, 6 + row * itemHeight, columnWidth - 8, itemHeight - 6);
            P.Put(chip, 10, (itemHeight - 6) * 0.5f - 13, 26, 26);
            P.Put(caption, 46, 0, columnWidth - 60, itemHeight - 6);
        }

        P.Put(Bottom, 0, h - BottomHeight, w, BottomHeight);
        P.Put(StagesLabel, 20, 12, 140, 70);
        for (int i = 0; i < _stageChips.Count; i++) P.Put(_stageChips[i].Back, 160 + i * 72, 12, 64, 70);
        // Right-aligned: each button is 110 wide at a pitch of 118. The context buttons below work
        // alike, and the inspector text takes what is left of them.
        float sx = w - 10 - _stageButtons.Count * 118;
        for (int i = 0; i < _stageButtons.Count; i++) P.Put(_stageButtons[i].Back, sx + i * 118, 12, 110, 70);
        float cx = w - 10 - _context.Count * 128;
        P.Put(Inspector, 20, 92, cx - 30, 70);
        for (int i = 0; i < _context.Count; i++) P.Put(_context[i].Back, cx + i * 128, 92, 120, 70);
        P.Put(Status, 20, 172, w * 0.6f - 30, 120);
        P.Put(CheckStatus, w * 0.6f, 172, w * 0.4f - 20, 120);

        // Both cards are fitted even while closed, so they are in place when opened.
        Centre(PromptCard, w, h);
        Centre(ListCard, w, h);
        return true;
    }

    private static void Centre(Node card, float w, float h)
    {
        var rect = RectTransform.Of(card);
        var size = rect.SizeDelta;
        // Shrinks a card to leave 20 units around it but never enlarges it. The list, 860 by 1194,
        // in 1920 by 1080 gets 1040 / 1194, about 0.87. The scale leaves SizeDelta alone, so
        // repeated layouts do not compound.
        float fit = MathF.Min(1f, MathF.Min((w - 40) / size.X, (h - 40) / size.Y));
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        card.LocalScale = new Vector3(fit, fit, 1);
    }

    /// <summary>Shows which palette kind is armed for placing.</summary>
    public void ShowArmed(EntryKind? kind)
    {
        foreach (var (info, back, caption, _) in _palette)
        {
            // A null kind equals none of the rows, so passing null clears the highlight.
            bool on = info.Kind == kind;
            back.Color = on ? P.Armed : P.Button;
            caption.Color = on ? P.Ink : P.Light;
        }
    }

    /// <summary>The stage chips for <paramref name="count"/> stages, the shown one lit.</summary>
    public void ShowStages(int count, int shown)
    {
        for (int i = 0; i < _stageChips.Count; i++)
        {
            var (button, back, _) = _stageChips[i];
            button.Node.SetActive(i < count);
            // A shown index of -1, or one past the last chip, lights nothing.
            back.Color = i == shown ? P.Armed : P.Button;
        }
        StagesLabel.Value = count == 0 ? "NO STAGES" : count > StageChips ? $"STAGES ({count})" : "STAGES";
        // With no stage shown there is nothing to remove or move. The first stage cannot go
        // earlier nor the last one later: of three stages, index 2 fails the test 2 < 2.
        _stageButtons[1].Button.Interactable = shown >= 0;
        _stageButtons[2].Button.Interactable = shown > 0;
        _stageButtons[3].Button.Interactable = shown >= 0 && shown < count - 1;
    }

    /// <summary>Which of the selection's buttons apply: turn, delete, add waypoint, link.</summary>
    public void ShowContext(bool turn, bool delete, bool waypoint, bool link)
    {
        _context[0].Button.Node.SetActive(turn);
        _context[1].Button.Node.SetActive(delete);
        _context[2].Button.Node.SetActive(waypoint);
        _context[3].Button.Node.SetActive(link);
    }

    /// <summary>A world label, made on first use; those past <paramref name="used"/> are hidden.</summary>
    public Text LabelAt(int index)
    {
        // Makes as many labels as it takes to reach the index. One that HideLabelsFrom hid comes
        // back still hidden, so the caller turns it on.
        while (_labels.Count <= index)
        {
            var label = P.Label(LabelLayer, "Label", "", 22, P.Light, TextAlignment.LowerCenter);
            label.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 30));
            // Pivoting on the bottom middle makes the text stand centred above the point it is
            // placed at.
            label.RectTransform.Pivot = new Vector2(0.5f, 0);
            _labels.Add(label);
        }
        return _labels[index];
    }

    public void HideLabelsFrom(int used)
    {
        // The argument is how many labels are in use, so it is also the first index to hide: 3 of
        // 5 hides indices 3 and 4. Labels already hidden are left alone.
        for (int i = used; i < _labels.Count; i++)
            if (_labels[i].Node.ActiveSelf) _labels[i].Node.SetActive(false);
    }
}
