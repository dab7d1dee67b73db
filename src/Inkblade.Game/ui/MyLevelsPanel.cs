/*
 * Lists the player's level files in pages and hands the chosen one to the game or the level
 * editor. Build makes a fixed set of rows once; a row's number plus _first gives its index in
 * _names, so turning a page moves _first and rewrites the rows instead of rebuilding them. Refresh
 * has to run when the page is opened, as PauseMenu does, because it loads the names and clears any
 * pending confirmation. Handing over closes the pause menu first, while a failed check leaves it
 * open with the reason in the status text.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Editor;
using Inkblade.Game.Levels;
using S = CustomUI.MenuStyle;

namespace CustomUI;

/// <summary>
/// The pause menu's page of the player's own levels (made in the editor): each can be played like a catalogue
/// level or opened in the editor; a new one can be started. A file that cannot be played is named here, with
/// what is wrong with it, and nothing else happens.
/// </summary>
public sealed class MyLevelsPanel : Component
{
    public const string Title = "MY LEVELS";
    public const int Rows = 5;
    /// <summary>
    /// The layout in Build ends at 1392: 200 for the title, 5 rows of 124, 120 for paging, 160 for
    /// the status, 160 for NEW LEVEL with its gap and 132 for BACK. One more row would run past
    /// this height.
    /// </summary>
    public const float Height = 1440;

    private readonly List<(Node Row, Text Name, Button Play, Button Edit)> _rows = new();
    private readonly List<string> _names = new();
    private PauseMenu _menu = null!;
    private Text _status = null!, _page = null!;
    /// <summary>
    /// Index in _names of the top row's level; it stays a multiple of Rows.
    /// </summary>
    private int _first;
    /// <summary>
    /// The action last warned about, which a second press may carry out; null when none is pending.
    /// </summary>
    private string? _confirm;

    public Button BackButton { get; private set; } = null!;
    public Button NewButton { get; private set; } = null!;
    public string StatusText => _status.Value;
    public IReadOnlyList<string> Names => _names;

    internal static MyLevelsPanel Create(Node card, PauseMenu menu, Action back)
    {
        var node = new Node("MyLevels", card);
        RectTransform.Of(node).Stretch();
        var panel = node.AddComponent<MyLevelsPanel>();
        panel._menu = menu;
        panel.Build(back);
        return panel;
    }

    private void Build(Action back)
    {
        MenuParts.Band(MenuParts.Label(Node, "Title", Title, S.TitleSize, S.Ink).RectTransform, 40, 50, 140);
        float y = 200;
        for (int i = 0; i < Rows; i++)
        {
            // Each click handler needs its own copy: the loop variable is shared, so every handler
            // would see its final value, 5.
            int row = i;
            var node = new Node("Row" + i, Node);
            MenuParts.Band(RectTransform.Of(node), 50, y, S.RowHeight - 16);
            var name = MenuParts.Label(node, "Name", "", S.LabelSize, S.Ink, TextAlignment.MiddleLeft);
            // The name stops 380 short of the right edge, as the two buttons take up 190 + 170 =
            // 360 there.
            name.RectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 1), Vector2.Zero, new Vector2(-380, 0));
            var (edit, _) = MenuParts.Pill(node, "Edit", "EDIT", S.Quiet, 40);
            MenuParts.Right(edit.RectTransform(), 0, 170);
            edit.OnClick.AddListener(() => Edit(row));
            var (play, _) = MenuParts.Pill(node, "Play", "PLAY", S.Go, 40);
            MenuParts.Right(play.RectTransform(), 190, 170);
            play.OnClick.AddListener(() => Play(row));
            _rows.Add((node, name, play, edit));
            y += S.RowHeight;
        }
        var (prev, _) = MenuParts.Pill(Node, "Prev", "<", S.Quiet, 56);
        prev.RectTransform().SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -y - 100), new Vector2(290, -y));
        prev.OnClick.AddListener(() => Turn(-1));
        _page = MenuParts.Label(Node, "Page", "", S.LabelSize, S.Ink);
        MenuParts.Band(_page.RectTransform, 300, y, 100);
        var (next, _) = MenuParts.Pill(Node, "Next", ">", S.Quiet, 56);
        next.RectTransform().SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-290, -y - 100), new Vector2(-110, -y));
        next.OnClick.AddListener(() => Turn(1));
        y += 120;
        _status = MenuParts.Label(Node, "Status", "", 34, S.Ink);
        _status.Bold = false;
        MenuParts.Band(_status.RectTransform, 60, y, 150);
        y += 160;
        var (newButton, _) = MenuParts.Pill(Node, "New", "NEW LEVEL", S.Quiet);
        MenuParts.Band(newButton.RectTransform(), 110, y, S.ButtonHeight);
        newButton.OnClick.AddListener(NewLevel);
        NewButton = newButton;
        y += S.ButtonHeight + S.ButtonGap;
        var (backButton, _) = MenuParts.Pill(Node, "Back", "BACK", S.Go);
        MenuParts.Band(backButton.RectTransform(), 110, y, S.ButtonHeight);
        backButton.OnClick.AddListener(back);
        BackButton = backButton;
    }

    private UserLevels Levels => new(Loop.Application.DataPath);

    /// <summary>Reads the list of levels afresh (the editor may have saved one since).</summary>
    public void Refresh()
    {
        _names.Clear();
        _names.AddRange(Levels.List());
        // Stays on the same page unless the list has shrunk. With _first at 10 and 7 names left,
        // the limit is 6 / 5 * 5 = 5, the start of the last page.
        _first = Math.Clamp(_first, 0, Math.Max(0, _names.Count - 1) / Rows * Rows);
        _confirm = null;
        _status.Value = _names.Count == 0 ? "No levels of your own yet:\nmake one with NEW LEVEL." : "";
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            int index = _first + i;
            var (row, name, _, _) = _rows[i];
            // Rows past the end of the list are switched off: with 12 names the third page shows
            // two rows.
            row.SetActive(index < _names.Count);
            if (index < _names.Count) name.Value = _names[index];
        }
        // Rounds up, so 12 names give 16 / 5 = 3 pages; an empty list still counts as one page and
        // reads 1 / 1.
        int pages = Math.Max(1, (_names.Count + Rows - 1) / Rows);
        _page.Value = $"{_first / Rows + 1} / {pages}";
    }

    private void Turn(int by)
    {
        int pages = Math.Max(1, (_names.Count + Rows - 1) / Rows);
        // Works in whole pages and stops at either end instead of wrapping round.
        _first = Math.Clamp(_first / Rows + by, 0, pages - 1) * Rows;
        Show();
    }

    /// <summary>Plays the level in the row from the game flow; a broken one is named and nothing else happens.</summary>
    public void Play(int row)
    {
        if (!TryName(row, out var name)) return;
        var file = Levels.FileOf(name);
        // The level is tried out before anything else changes, so a broken one leaves the menu and
        // the editor as they were.
        if (LevelFiles.TryOpen(ContentLoader.Of(Loop), file, out var problem) is null)
        {
            _status.Value = EditorParts.Wrap(problem!, 40, 4);
            return;
        }
        string text;
        try
        {
            // Reading can still fail after the check, for instance if the file has gone meanwhile,
            // so the text is fetched before the menu closes.
            text = UserLevels.ReadFile(file);
        }
        catch (IOException ex)
        {
            _status.Value = EditorParts.Wrap(ex.Message, 40, 4);
            return;
        }
        _menu.Resume();
        var editor = LevelEditor.Of(Loop);
        if (editor.IsOpen || editor.IsPlayTesting) editor.Close();
        GameManager.InstanceIfExist?.PlayUserLevel(new UserLevel(name, file, text));
    }

    /// <summary>Opens the level in the row in the editor (unsaved work there is dropped only on a second press).</summary>
    public void Edit(int row)
    {
        if (!TryName(row, out var name)) return;
        // The level's name is part of the key, so a warning given for one level does not let a
        // press on another through.
        if (!Confirmed("EDIT " + name)) return;
        _menu.Resume();
        var editor = LevelEditor.Of(Loop);
        editor.OpenAskedFromGame(name);
    }

    public void NewLevel()
    {
        if (!Confirmed("NEW LEVEL")) return;
        _menu.Resume();
        LevelEditor.Of(Loop).OpenAskedFromGame("");
    }

    /// <summary>
    /// Lets the action through when the editor has no session or no unsaved changes, or when this
    /// same action was the last one warned about. Pressing EDIT A, EDIT B and EDIT A again warns
    /// three times, because only the latest is remembered.
    /// </summary>
    private bool Confirmed(string what)
    {
        var session = LevelEditor.Of(Loop).Session;
        if (session is null || !session.IsDirty || _confirm == what) return true;
        _confirm = what;
        _status.Value = $"{session.Document.Name} has unsaved changes in the editor: press {what} again to drop them";
        return false;
    }

    private bool TryName(int row, out string name)
    {
        // Turns a row on the page into a name: with _first at 10 and 12 names, row 1 is index 11
        // and row 2 fails. The row must not be negative, as only the upper end is checked.
        int index = _first + row;
        name = index < _names.Count ? _names[index] : "";
        return index < _names.Count;
    }
}
