namespace Inkblade.Game.Editor;

/// <summary>The document's undo and redo stacks, and whether it has changed since it was last saved.</summary>
public sealed class CommandHistory
{
    private readonly List<EditorCommand> _done = new();
    private readonly List<EditorCommand> _undone = new();
    private EditorCommand? _savedAt;
    private bool _savedAtUnknown;

    public CommandHistory(LevelDocument document) => Document = document;

    public LevelDocument Document { get; }

    /// <summary>Steps kept for undo; the oldest go first.</summary>
    public int Limit { get; set; } = 500;

    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;
    public string? UndoLabel => _done.Count > 0 ? _done[^1].Label : null;
    public string? RedoLabel => _undone.Count > 0 ? _undone[^1].Label : null;

    /// <summary>Changed since the last save (or since it was opened).</summary>
    public bool IsDirty => _savedAtUnknown || !ReferenceEquals(_savedAt, _done.Count > 0 ? _done[^1] : null);

    /// <summary>
    /// Carries the command out and puts it on the undo stack; a refused one changes nothing and returns its
    /// reason. A command that changed nothing is not kept.
    /// </summary>
    public bool Execute(EditorCommand command, out string? refusal)
    {
        refusal = null;
        bool changed;
        try
        {
            changed = command.Do(Document);
        }
        catch (EditRefusedException ex)
        {
            refusal = ex.Message;
            return false;
        }
        if (!changed) return false;
        _done.Add(command);
        _undone.Clear();
        if (_done.Count > Limit)
        {
            // The saved state after the oldest step is now the bottom of the stack; one before it is out of reach.
            if (ReferenceEquals(_savedAt, _done[0])) _savedAt = null;
            else if (_savedAt is null) _savedAtUnknown = true;
            _done.RemoveAt(0);
        }
        return true;
    }

    /// <summary>Executes and throws on a refusal: for tests and scripted edits.</summary>
    public void Run(EditorCommand command)
    {
        if (!Execute(command, out var refusal) && refusal is not null) throw new EditRefusedException(refusal);
    }

    public bool Undo()
    {
        if (_done.Count == 0) return false;
        var c = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        c.Undo();
        _undone.Add(c);
        return true;
    }

    public bool Redo()
    {
        if (_undone.Count == 0) return false;
        var c = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        c.Redo();
        _done.Add(c);
        return true;
    }

    public void MarkSaved()
    {
        _savedAt = _done.Count > 0 ? _done[^1] : null;
        _savedAtUnknown = false;
    }

    /// <summary>Marks the document as holding unsaved work (a recovered autosave).</summary>
    public void MarkUnsaved() => _savedAtUnknown = true;
}
