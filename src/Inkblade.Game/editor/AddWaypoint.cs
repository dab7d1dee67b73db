using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>Adds a point to the end of a walker's loop.</summary>
public sealed class AddWaypoint(int walkerKey, Vector3 at) : EditorCommand
{
    public int PlacedKey { get; private set; }

    public override string Label => "add waypoint";

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        var walker = doc.Find(walkerKey);
        if (walker is not { Kind: EntryKind.Walker }) throw new EditRefusedException("waypoints belong to a walker: select one first");
        var point = new LevelEntry(edit.NewKey(), EntryKind.Waypoint)
        {
            Id = doc.NewId("beacon"),
            Position = LevelRules.Snap(at) with { Y = 0 },
            Extra = """{"name": "Beacon"}""",
        };
        // Written just before the walker, after its other points, as designers lay them out.
        edit.Insert(doc.IndexOf(walkerKey), point);
        edit.Replace(walker with { Links = [.. walker.Links, point.Id!] });
        PlacedKey = point.Key;
    }
}
