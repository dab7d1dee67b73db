namespace Inkblade.Game.Editor;

/// <summary>
/// One undoable step of editing. The mouse, the keys and the tests all make these and hand them to a
/// <see cref="CommandHistory"/>; <see cref="Apply"/> runs once, and undo and redo replay what it changed.
/// </summary>
public abstract class EditorCommand
{
    private DocumentEdit? _edit;

    /// <summary>What the step did, for the status line ("move walker1").</summary>
    public abstract string Label { get; }

    /// <summary>Makes the change through <paramref name="edit"/>; throws <see cref="EditRefusedException"/> to refuse it.</summary>
    protected abstract void Apply(DocumentEdit edit);

    /// <summary>Carries the command out on <paramref name="document"/>; false when it changed nothing.</summary>
    internal bool Do(LevelDocument document)
    {
        if (_edit is not null) throw new InvalidOperationException("a command is carried out once; undo and redo replay it");
        var edit = new DocumentEdit(document);
        try
        {
            Apply(edit);
        }
        catch
        {
            // A refusal half way leaves nothing behind.
            edit.Undo();
            throw;
        }
        _edit = edit;
        return !edit.IsEmpty;
    }

    internal void Undo() => _edit!.Undo();

    internal void Redo() => _edit!.Redo();
}
