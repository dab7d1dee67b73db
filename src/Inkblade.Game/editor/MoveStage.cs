namespace Inkblade.Game.Editor;

/// <summary>Swaps a stage with the one before or after it in the order they are played; their units go with them.</summary>
public sealed class MoveStage(int index, int by) : EditorCommand
{
    public override string Label => $"move stage {index + 1} {(by < 0 ? "earlier" : "later")}";

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        int other = index + Math.Sign(by);
        if (index < 0 || index >= doc.Stages.Count) throw new EditRefusedException("no such stage");
        if (other < 0 || other >= doc.Stages.Count) throw new EditRefusedException(by < 0 ? "it is the first stage" : "it is the last stage");
        var stages = doc.Stages.ToList();
        (stages[index], stages[other]) = (stages[other], stages[index]);
        edit.SetStages(stages);
        foreach (var e in doc.Entries.ToList())
        {
            if (e.Stage == index) edit.Replace(e with { Stage = other });
            else if (e.Stage == other) edit.Replace(e with { Stage = index });
        }
    }
}
