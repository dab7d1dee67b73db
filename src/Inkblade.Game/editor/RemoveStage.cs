namespace Inkblade.Game.Editor;

/// <summary>
/// Takes a stage out with its three points. Its units join the stage before it (the next one, for the first);
/// with no stage left, the level uses every unit again.
/// </summary>
public sealed class RemoveStage(int index) : EditorCommand
{
    public override string Label => $"remove stage {index + 1}";

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        if (index < 0 || index >= doc.Stages.Count) throw new EditRefusedException("no such stage");
        var stage = doc.Stages[index];
        foreach (var id in new[] { stage.CameraId, stage.StartId, stage.FinishId })
            if (doc.ReferenceOutsideEditor(id) is { } where) throw new EditRefusedException($"{id} is named by {where}; the stage stays");
        foreach (var id in new[] { stage.CameraId, stage.StartId, stage.FinishId })
            if (doc.FindId(id) is { } point) edit.Remove(point);
        int left = doc.Stages.Count - 1;
        int heir = left == 0 ? -1 : Math.Max(0, index - 1);
        foreach (var e in doc.Entries.ToList())
        {
            if (e.Stage < 0) continue;
            int s = e.Stage == index ? heir : e.Stage > index ? e.Stage - 1 : e.Stage;
            if (s != e.Stage) edit.Replace(e with { Stage = s });
        }
        var stages = doc.Stages.ToList();
        stages.RemoveAt(index);
        edit.SetStages(stages);
    }
}
