using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>
/// Moves an entry on the ground, keeping its height. The drawing floor follows the hero, a stage's camera
/// limits follow its camera point, and a unit moved nearer another stage's camera joins that stage.
/// </summary>
public sealed class MoveEntry(int key, Vector3 to) : EditorCommand
{
    private string _label = "move";

    public override string Label => _label;

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        var e = doc.Find(key) ?? throw new EditRefusedException("nothing to move there");
        _label = "move " + (e.Id ?? e.Info.Label.ToLowerInvariant());
        var from = e.WorldPosition;
        var position = LevelRules.Snap(to) with { Y = from.Y };
        if (position == from) return;
        edit.Replace(LevelRules.InNearestStage(doc, e with { Position = position }));
        switch (e.Kind)
        {
            case EntryKind.Hero:
                LevelRules.KeepFloorUnderHero(edit);
                break;
            case EntryKind.Ground:
                LevelRules.KeepNavOverGround(edit);
                break;
            case EntryKind.StageCamera:
                int stage = doc.StageOfPoint(e.Id);
                if (stage >= 0 && doc.Stages[stage].Edges is { } edges)
                {
                    var stages = doc.Stages.ToList();
                    stages[stage] = stages[stage] with { Edges = edges.Moved(position - from) };
                    edit.SetStages(stages);
                }
                break;
        }
    }
}
