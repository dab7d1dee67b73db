namespace Inkblade.Game.Editor;

/// <summary>Sets the designer's note written over the level.</summary>
public sealed class SetLevelNote(string note) : EditorCommand
{
    public override string Label => "change the note";

    protected override void Apply(DocumentEdit edit) => edit.SetNote(note.Replace("\r", "").Trim());
}
