using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>One grip shown on the selection: what it sizes, where it is, and the entry or stage it belongs to.</summary>
public readonly record struct EditorHandle(HandleKind Kind, Vector3 Position, int Key, int Stage)
{
    /// <summary>The grips of the selected entry (and of its stage's camera limits, for a stage camera).</summary>
    public static List<EditorHandle> Of(LevelDocument doc, int selectedKey)
    {
        var list = new List<EditorHandle>();
        var e = doc.Find(selectedKey);
        if (e is null) return list;
        var turn = Inkblade.Engine.Core.Rotations.Euler(0, e.Yaw, 0);
        var at = e.WorldPosition with { Y = 0 };
        if (e.Kind == EntryKind.Shooter)
        {
            float beam = e.Beam ?? DefaultBeam;
            list.Add(new(HandleKind.Length, at + Vector3.Transform(new Vector3(0.12f, 0, 0.95f + beam), turn), e.Key, -1));
        }
        else if (e.Kind == EntryKind.Laser)
        {
            float length = (e.Scale ?? Vector3.One).Z;
            list.Add(new(HandleKind.Length, at + Vector3.Transform(new Vector3(0, 0, length), turn), e.Key, -1));
        }
        else if (e.Info.Resizable)
        {
            var s = EditorPicking.AreaSize(e);
            list.Add(new(HandleKind.Size, at + Vector3.Transform(new Vector3(s.X * 0.5f, 0, s.Y * 0.5f), turn), e.Key, -1));
        }
        if (e.Kind == EntryKind.StageCamera)
        {
            int stage = doc.StageOfPoint(e.Id);
            if (stage >= 0 && doc.Stages[stage].Edges is { } edges)
            {
                list.Add(new(HandleKind.EdgeMin, new Vector3(edges.MinX, 0, edges.MinZ), e.Key, stage));
                list.Add(new(HandleKind.EdgeMax, new Vector3(edges.MaxX, 0, edges.MaxZ), e.Key, stage));
            }
        }
        return list;
    }

    /// <summary>A shooter's beam when the level does not set one (the template's).</summary>
    public const float DefaultBeam = 10f;
}
