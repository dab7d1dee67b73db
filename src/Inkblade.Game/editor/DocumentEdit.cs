/*
 * Records edits to a level document as a list of changes that can be played backwards or forwards.
 * The editing methods build a Change holding the old and new values, and Apply carries it out
 * through Do before storing it. Undo and Redo run the stored changes through the same Do, using
 * the stored indexes without looking entries up again. The document must therefore be in the state
 * this edit left it in before Undo, and in the state before the edit for Redo.
 */
namespace Inkblade.Game.Editor;

/// <summary>
/// The one way a command changes a <see cref="LevelDocument"/>: each change is made at once and remembered, so
/// the command can be taken back exactly (and made again) without running its own logic a second time.
/// </summary>
public sealed class DocumentEdit
{
    private readonly List<Change> _changes = new();

    internal DocumentEdit(LevelDocument document) => Document = document;

    public LevelDocument Document { get; }

    internal bool IsEmpty => _changes.Count == 0;

    /// <summary>A new entry key (keys are never reused, so an undone entry keeps its own).</summary>
    public int NewKey() => Document.TakeKey();

    public void Insert(int index, LevelEntry entry) => Apply(new Change(ChangeKind.Insert, index, null, entry));

    public void Add(LevelEntry entry) => Insert(Document.Entries.Count, entry);

    /// <summary>Puts <paramref name="updated"/> in the place of the entry with the same key.</summary>
    public void Replace(LevelEntry updated)
    {
        int index = Document.IndexOf(updated.Key);
        if (index < 0) throw new InvalidOperationException($"no entry {updated.Key} to replace");
        var old = Document.Entries[index];
        // An equal entry records no change, so an edit made only of such replacements stays empty.
        if (ReferenceEquals(old, updated) || old == updated) return;
        Apply(new Change(ChangeKind.Replace, index, old, updated));
    }

    public void Remove(LevelEntry entry)
    {
        int index = Document.IndexOf(entry.Key);
        if (index < 0) return;
        // Stores the document's current entry rather than the one passed in, so undo restores what
        // was there even if the caller held an older copy.
        Apply(new Change(ChangeKind.Remove, index, Document.Entries[index], null));
    }

    /// <summary>
    /// Both lists are copied into arrays, so the Clear in Do cannot empty what undo and redo put
    /// back.
    /// </summary>
    public void SetStages(IReadOnlyList<LevelStage> stages) =>
        Apply(new Change(ChangeKind.Stages, 0, null, null) { OldStages = [.. Document.Stages], NewStages = [.. stages] });

    public void SetLevelFields(string json)
    {
        if (json == Document.LevelFields) return;
        Apply(new Change(ChangeKind.LevelFields, 0, null, null) { OldText = Document.LevelFields, NewText = json });
    }

    public void SetName(string name)
    {
        if (name == Document.Name) return;
        Apply(new Change(ChangeKind.Name, 0, null, null) { OldText = Document.Name, NewText = name });
    }

    public void SetNote(string note)
    {
        if (note == Document.Note) return;
        Apply(new Change(ChangeKind.Note, 0, null, null) { OldText = Document.Note, NewText = note });
    }

    private void Apply(Change c)
    {
        // Done before it is stored: a change that throws here, such as an insert at a bad index,
        // is not left for Undo to reverse.
        Do(c, forward: true);
        _changes.Add(c);
    }

    internal void Undo()
    {
        // Goes last to first because each index fits the list as it stood then. After an insert at
        // 3 and a removal at 5, taking out the insert first would put the removed entry back one
        // place too late.
        for (int i = _changes.Count - 1; i >= 0; i--) Do(_changes[i], forward: false);
    }

    internal void Redo()
    {
        foreach (var c in _changes) Do(c, forward: true);
    }

    private void Do(Change c, bool forward)
    {
        var doc = Document;
        var entries = doc.MutableEntries;
        switch (c.Kind)
        {
            // Undoing a removal is an insert at the same index, so the two share a branch; the
            // entry comes from New or Old accordingly.
            case ChangeKind.Insert when forward:
            case ChangeKind.Remove when !forward:
                entries.Insert(c.Index, c.Kind == ChangeKind.Insert ? c.New! : c.Old!);
                break;
            case ChangeKind.Insert:
            case ChangeKind.Remove:
                entries.RemoveAt(c.Index);
                break;
            case ChangeKind.Replace:
                entries[c.Index] = forward ? c.New! : c.Old!;
                break;
            case ChangeKind.Stages:
                doc.MutableStages.Clear();
                doc.MutableStages.AddRange(forward ? c.NewStages! : c.OldStages!);
                break;
            case ChangeKind.LevelFields:
                doc.LevelFields = forward ? c.NewText! : c.OldText!;
                break;
            case ChangeKind.Name:
                doc.Name = forward ? c.NewText! : c.OldText!;
                break;
            case ChangeKind.Note:
                doc.Note = forward ? c.NewText! : c.OldText!;
                break;
        }
        doc.Touch();
    }

    private enum ChangeKind { Insert, Remove, Replace, Stages, LevelFields, Name, Note }

    /// <summary>
    /// Index counts only for entry changes; the other kinds pass 0 and fill just their own old and
    /// new pair.
    /// </summary>
    private sealed record Change(ChangeKind Kind, int Index, LevelEntry? Old, LevelEntry? New)
    {
        public LevelStage[]? OldStages { get; init; }
        public LevelStage[]? NewStages { get; init; }
        public string? OldText { get; init; }
        public string? NewText { get; init; }
    }
}
