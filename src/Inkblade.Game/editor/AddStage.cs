using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>
/// Adds a stage after the last: its camera point, the hero's way in (start and finish) and camera limits. The
/// first stage takes the arena as it is, with every unit in it; each next one lies further down the arena, which
/// grows to hold it.
/// </summary>
public sealed class AddStage : EditorCommand
{
    /// <summary>How far down the arena a new stage lies from the one before.</summary>
    public const float Spacing = 40f;

    public override string Label => "add stage";

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        int n = doc.Stages.Count;
        Vector3 camera, start, finish;
        if (n == 0)
        {
            var rig = doc.First(EntryKind.CameraRig)?.WorldPosition ?? Vector3.Zero;
            camera = new Vector3(rig.X, 0, rig.Z);
            finish = doc.Hero.WorldPosition with { Y = 0 };
            start = finish - new Vector3(0, 0, 5);
        }
        else
        {
            var last = doc.FindId(doc.Stages[n - 1].CameraId)?.WorldPosition ?? new Vector3(0, 0, Spacing * (n - 1));
            camera = LevelRules.Snap(last + new Vector3(0, 0, Spacing));
            start = camera + new Vector3(0, 0, -12);
            finish = camera + new Vector3(0, 0, -7);
        }
        var ids = doc.UsedIds();
        var cameraPoint = Point(edit, EntryKind.StageCamera, "StageCamera", doc.NewId("stageCamera", ids), camera);
        var startPoint = Point(edit, EntryKind.StageStart, "StageStart", doc.NewId("stageStart", ids), start);
        var finishPoint = Point(edit, EntryKind.StageFinish, "StageFinish", doc.NewId("stageFinish", ids), finish);
        var stages = doc.Stages.ToList();
        stages.Add(new LevelStage(cameraPoint.Id!, startPoint.Id!, finishPoint.Id!) { Edges = StageEdges.Around(camera) });
        edit.SetStages(stages);
        if (n == 0)
        {
            foreach (var e in doc.Entries.ToList())
                if ((e.Info.IsEnemy || e.Info.IsHostage) && e.Stage < 0) edit.Replace(e with { Stage = 0 });
        }
        else GrowGroundTo(edit, camera);
    }

    private static LevelEntry Point(DocumentEdit edit, EntryKind kind, string name, string id, Vector3 at)
    {
        var e = new LevelEntry(edit.NewKey(), kind) { Id = id, Position = at, Extra = $$"""{"name": "{{name}}"}""" };
        edit.Add(e);
        return e;
    }

    // The ground under the stages reaches from before the first to past the new one, as the shipped levels have it.
    private static void GrowGroundTo(DocumentEdit edit, Vector3 camera)
    {
        LevelEntry? longest = null;
        foreach (var g in edit.Document.OfKind(EntryKind.Ground))
            if (longest is null || (g.Scale?.Z ?? 1) > (longest.Scale?.Z ?? 1)) longest = g;
        if (longest is null) return;
        var scale = longest.Scale ?? Vector3.One;
        var at = longest.WorldPosition;
        float min = at.Z - scale.Z * 0.5f, max = at.Z + scale.Z * 0.5f;
        float reach = camera.Z + 16f;
        if (max >= reach) return;
        max = reach;
        edit.Replace(longest with
        {
            Position = at with { Z = LevelRules.SnapValue((min + max) * 0.5f) },
            Scale = scale with { Z = LevelRules.SnapValue(max - min) },
        });
        LevelRules.KeepNavOverGround(edit);
    }
}
