/*
 * Replaces the camera limits of one stage, given by its zero-based index. Apply orders and snaps
 * the bounds, merges them into the existing limits and writes the stage list back only on a
 * change.
 */
namespace Inkblade.Game.Editor;

/// <summary>Sets how far a stage's camera may follow the hero on the ground (its limits' bounds).</summary>
public sealed class SetStageEdges(int index, float minX, float maxX, float minZ, float maxZ) : EditorCommand
{
    public override string Label => $"set stage {index + 1} camera limits";

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        if (index < 0 || index >= doc.Stages.Count) throw new EditRefusedException("no such stage");
        var stage = doc.Stages[index];
        var camera = doc.FindId(stage.CameraId)?.WorldPosition ?? default;
        // WithBounds changes one coordinate per point, so a stage without limits needs a full set
        // to start from.
        var edges = stage.Edges ?? StageEdges.Around(camera);
        // Bounds may come in either order: 3 and -1 are taken as -1 to 3.
        float x0 = LevelRules.SnapValue(MathF.Min(minX, maxX)), x1 = LevelRules.SnapValue(MathF.Max(minX, maxX));
        float z0 = LevelRules.SnapValue(MathF.Min(minZ, maxZ)), z1 = LevelRules.SnapValue(MathF.Max(minZ, maxZ));
        var updated = edges.WithBounds(x0, x1, z0, z1);
        if (stage.Edges == updated) return;
        var stages = doc.Stages.ToList();
        stages[index] = stage with { Edges = updated };
        edit.SetStages(stages);
    }
}
