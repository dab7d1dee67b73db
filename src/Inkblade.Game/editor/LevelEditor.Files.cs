using System.Globalization;
using Inkblade.Engine.Content;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Editor;

public sealed partial class LevelEditor
{
    private enum PromptKind { None, Name, Note }

    public const int MaxNoteLength = 200;

    /// <summary>Real seconds between autosaves of unsaved work.</summary>
    public const float AutosaveSeconds = 3f;

    private PromptKind _prompt;
    private string _promptText = "";
    // The text the prompt opened with is replaced by the first key typed, as a selected field's would be.
    private bool _promptFresh;
    private string? _replaceConfirmed;
    private string? _confirming;
    private bool _listOpen;
    private int _listPage;
    private readonly List<(string Caption, Action Open)> _listItems = new();
    private float _autosaveTimer;
    private bool _autosaveFailed;

    public bool IsPromptOpen => _prompt != PromptKind.None;
    public bool IsListOpen => _listOpen;
    public string PromptText => _promptText;

    /// <summary>
    /// Opens what --edit names: a catalogue number (from 1), a catalogue level's name, one of the player's own
    /// levels, or nothing for a new level (or the work an earlier run left unsaved).
    /// </summary>
    public void OpenAsked(string asked)
    {
        asked = asked.Trim();
        var loader = ContentLoader.Of(Loop);
        if (asked.Length == 0)
        {
            if (EditorSession.Recover(_levels, loader, null, out var recovered) is { } saved)
            {
                Open(saved);
                Say(recovered!);
                return;
            }
            Open(NewSession());
            Say(recovered ?? "a new level: pick from the palette and click the ground");
            return;
        }
        var catalogue = LevelManager.Instance.LevelsDataBase?.dataBase.Levels;
        if (int.TryParse(asked, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            if (catalogue is not null && number >= 1 && number <= catalogue.Count && catalogue[number - 1] is { } entry)
            {
                OpenCatalogue(entry);
                return;
            }
            OpenWhatever($"the catalogue has no level {number} (1 to {catalogue?.Count ?? 0}); a new level is open");
            return;
        }
        if (catalogue is not null)
            foreach (var d in catalogue)
                if (d is not null && string.Equals(d.AssetName, asked, StringComparison.OrdinalIgnoreCase))
                {
                    OpenCatalogue(d);
                    return;
                }
        if (UserLevels.TryCleanName(asked, out var own, out _) && _levels.Exists(own))
        {
            OpenOwn(own);
            return;
        }
        OpenWhatever($"no level called \"{asked}\" in the catalogue or among my levels; a new level is open");
    }

    /// <summary>From the pause menu's own levels: that level, or a new one for "" (the menu asked about unsaved work).</summary>
    public void OpenAskedFromGame(string asked)
    {
        if (asked.Length > 0)
        {
            OpenAsked(asked);
            return;
        }
        _session?.ClearAutosave(_levels);
        Open(NewSession());
        Say("a new level: pick from the palette and click the ground");
    }

    private void OpenWhatever(string message)
    {
        if (_session is null || !_open) Open(_session ?? NewSession());
        Say(message);
    }

    private EditorSession NewSession()
    {
        var taken = new HashSet<string>(_levels.List(), StringComparer.OrdinalIgnoreCase);
        string name = "MyLevel";
        for (int n = 2; taken.Contains(name); n++) name = "MyLevel" + n.ToString(CultureInfo.InvariantCulture);
        return new EditorSession(LevelDocument.NewLevel(name), LevelSource.NewLevel(name));
    }

    /// <summary>Opens a catalogue level; a broken file is named and the open level stays.</summary>
    public void OpenCatalogue(BaseLevelDescription description)
    {
        var loader = ContentLoader.Of(Loop);
        var path = description.levelLink?.Path;
        var file = path is null ? null : loader.ToFile(path);
        if (file is null)
        {
            OpenFailed($"{description.AssetName}: the catalogue entry names no level template");
            return;
        }
        var doc = LevelFiles.TryOpen(loader, file, out var problem);
        if (doc is null)
        {
            OpenFailed(problem!);
            return;
        }
        var source = new LevelSource(LevelSourceKind.Catalogue, description.AssetName, file);
        if (OpenRecovered(source))
        {
            _session!.Description = description;
            return;
        }
        // The description's note is the level's; the file's own comment stands in when it has none.
        if (description.note.Length > 0) doc.Note = description.note;
        Open(new EditorSession(doc, source) { Description = description });
        string name = $"{description.DisplayName} ({description.AssetName})";
        Say(WorkingCopy ? $"{name}: SAVE writes {file} and the note into its description" : $"{name}: SAVE keeps a copy among my levels; the game's own file is not written");
    }

    /// <summary>Opens one of the player's own levels; a broken file is named and the open level stays.</summary>
    public void OpenOwn(string name)
    {
        var file = _levels.FileOf(name);
        var doc = LevelFiles.TryOpen(ContentLoader.Of(Loop), file, out var problem);
        if (doc is null)
        {
            OpenFailed(problem!);
            return;
        }
        var source = new LevelSource(LevelSourceKind.Own, name, file);
        if (OpenRecovered(source)) return;
        Open(new EditorSession(doc, source));
        Say("opened " + file);
    }

    // Work on this level that was never saved comes back with it.
    private bool OpenRecovered(LevelSource source)
    {
        if (EditorSession.Recover(_levels, ContentLoader.Of(Loop), source, out var message) is not { } recovered)
        {
            if (message is not null) Say(message);
            return false;
        }
        Open(recovered);
        Say(message!);
        return true;
    }

    // The file stays as it is on disk and whatever was open stays open.
    private void OpenFailed(string problem)
    {
        if (_session is null) Open(NewSession());
        else if (!_open) Open(_session);
        Say("cannot open it: " + problem);
    }

    /// <summary>Runs an action that replaces the open level: with unsaved changes, only on the second ask.</summary>
    private bool Confirmed(string what)
    {
        if (_session is null || !_session.IsDirty) return true;
        if (_confirming == what)
        {
            // Dropped on purpose: its autosave would only bring it back.
            _confirming = null;
            _session.ClearAutosave(_levels);
            return true;
        }
        _confirming = what;
        Say($"{_session.Document.Name} has unsaved changes: press {what} again to drop them, or save first");
        return false;
    }

    public void NewLevel()
    {
        if (!Confirmed("NEW")) return;
        Open(NewSession());
        Say("a new level: pick from the palette and click the ground");
    }

    /// <summary>Saves where the level belongs, or asks for a name when it has none of its own yet.</summary>
    public bool Save()
    {
        if (_session is null) return false;
        if (!_session.CanSaveInPlace(WorkingCopy))
        {
            AskForName();
            return false;
        }
        try
        {
            var file = _session.Save(_levels, WorkingCopy);
            Saved(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Say("could not save, nothing was lost (the level is still open): " + ex.Message);
            return false;
        }
    }

    private void Saved(string file)
    {
        // A file the game cannot load is still saved (the work is kept), and the designer hears why.
        try
        {
            Template.FromText(ContentLoader.Of(Loop), file, _session!.Text);
            Say("saved " + file);
        }
        catch (ContentException ex)
        {
            Say("saved, but the game cannot load it: " + ex.Message);
        }
    }

    public void AskForName()
    {
        if (_session is null) return;
        UserLevels.TryCleanName(_session.Source.Name, out var name, out _);
        OpenPrompt(PromptKind.Name, "SAVE AS MY LEVEL", name);
    }

    public void AskForNote()
    {
        if (_session is null) return;
        OpenPrompt(PromptKind.Note, "DESIGNER'S NOTE", _session.Document.Note.Replace('\n', ' '));
    }

    private void OpenPrompt(PromptKind kind, string title, string text)
    {
        CancelTool();
        HideLevelList();
        _prompt = kind;
        _promptText = text;
        _promptFresh = text.Length > 0;
        _replaceConfirmed = null;
        _ui.PromptTitle.Value = title;
        _ui.PromptHint.Value = kind == PromptKind.Name ? "letters, digits, spaces, - and _" : "what the level is about, for the team";
        ShowPromptText();
        _ui.PromptCard.SetActive(true);
    }

    private void ShowPromptText()
    {
        // One line of field: a long note shows its end, where the typing is.
        const int fits = 50;
        _ui.PromptField.Value = (_promptText.Length > fits ? "..." + _promptText[^(fits - 3)..] : _promptText) + "_";
        _ui.PromptFieldBack.Color = _promptFresh ? new Inkblade.Engine.Core.Color(1f, 0.93f, 0.7f) : new Inkblade.Engine.Core.Color(1f, 1f, 1f);
    }

    /// <summary>The prompt's OK (or Enter): saves under the typed name, or sets the note.</summary>
    public void ConfirmPrompt()
    {
        if (_session is null || _prompt == PromptKind.None) return;
        if (_prompt == PromptKind.Note)
        {
            CancelPrompt();
            Run(new SetLevelNote(_promptText));
            return;
        }
        if (!UserLevels.TryCleanName(_promptText, out var name, out var problem))
        {
            _ui.PromptHint.Value = problem!;
            return;
        }
        bool ownFile = _session.Source.Kind == LevelSourceKind.Own && _session.Source.Name == name;
        if (_levels.Exists(name) && !ownFile && _replaceConfirmed != name)
        {
            _replaceConfirmed = name;
            _ui.PromptHint.Value = $"{name} exists: OK again replaces it";
            return;
        }
        try
        {
            var file = _session.SaveAs(_levels, name);
            CancelPrompt();
            Saved(file);
        }
        catch (EditRefusedException ex)
        {
            _ui.PromptHint.Value = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _ui.PromptHint.Value = "could not save: " + ex.Message;
        }
    }

    public void CancelPrompt()
    {
        _prompt = PromptKind.None;
        _ui.PromptCard.SetActive(false);
    }

    /// <summary>The list of levels to open: the player's own, then the catalogue.</summary>
    public void ShowLevelList()
    {
        CancelTool();
        CancelPrompt();
        _listItems.Clear();
        foreach (var name in _levels.List())
        {
            var n = name;
            _listItems.Add(("MY LEVEL  " + name, () => OpenOwn(n)));
        }
        var catalogue = LevelManager.Instance.LevelsDataBase?.dataBase.Levels;
        if (catalogue is not null)
            for (int i = 0; i < catalogue.Count; i++)
            {
                if (catalogue[i] is not { } d) continue;
                _listItems.Add(($"{i + 1}.  {d.DisplayName}", () => OpenCatalogue(d)));
            }
        _listPage = 0;
        _listOpen = true;
        _ui.ListCard.SetActive(true);
        ShowListPage();
    }

    public void HideLevelList()
    {
        _listOpen = false;
        _ui.ListCard.SetActive(false);
    }

    public void TurnListPage(int by)
    {
        int pages = Math.Max(1, (_listItems.Count + EditorUi.ListRows - 1) / EditorUi.ListRows);
        _listPage = Math.Clamp(_listPage + by, 0, pages - 1);
        ShowListPage();
    }

    private void ShowListPage()
    {
        int pages = Math.Max(1, (_listItems.Count + EditorUi.ListRows - 1) / EditorUi.ListRows);
        for (int i = 0; i < EditorUi.ListRows; i++)
        {
            int index = _listPage * EditorUi.ListRows + i;
            var row = _ui.Rows[i];
            row.Button.Node.SetActive(index < _listItems.Count);
            if (index < _listItems.Count) row.Caption.Value = _listItems[index].Caption;
        }
        _ui.ListPage.Value = $"{_listPage + 1} / {pages}";
    }

    public void PickListRow(int row)
    {
        int index = _listPage * EditorUi.ListRows + row;
        if (index >= _listItems.Count) return;
        if (!Confirmed("it")) return;
        HideLevelList();
        _listItems[index].Open();
    }

    private void TryAutosave(bool force)
    {
        if (_session is null) return;
        _autosaveTimer += Time.RealDeltaTime;
        if (!force && _autosaveTimer < AutosaveSeconds) return;
        _autosaveTimer = 0;
        try
        {
            _session.Autosave(_levels);
            _autosaveFailed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_autosaveFailed) Say("the autosave cannot be written: " + ex.Message);
            _autosaveFailed = true;
        }
    }
}
