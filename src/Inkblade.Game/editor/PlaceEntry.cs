/*
 * Creates a level entry from the palette's defaults for its kind and adds it to the document with
 * whatever that kind depends on. Apply snaps the point, takes a key and an id, and settles the
 * stage; the switch then adds extra JSON, companion entries or level-wide needs. PlacedKey is set
 * only once the entry has been added, so read it after the command has been applied.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Inkblade.Game.Editor;

/// <summary>
/// Puts a new object of the palette on the ground: a walker with a two-waypoint loop, a portal as a linked pair,
/// a runner with the navigation grid it needs, an enemy or hostage in the stage it stands in.
/// </summary>
public sealed class PlaceEntry(EntryKind kind, Vector3 at) : EditorCommand
{
    /// <summary>The key of the entry placed (the first gate of a pair), once done.</summary>
    public int PlacedKey { get; private set; }

    public override string Label => "place " + EditorPalette.Of(kind).Label.ToLowerInvariant();

    protected override void Apply(DocumentEdit edit)
    {
        var info = EditorPalette.Of(kind);
        if (!info.Placeable) throw new EditRefusedException($"{info.Label.ToLowerInvariant()} is not placed from the palette");
        var doc = edit.Document;
        // One set serves each NewId call below, because a walker or portal needs several ids
        // before any of its entries is in the document.
        var ids = doc.UsedIds();
        // The height comes from the palette, so the Y of the requested point is ignored.
        var position = LevelRules.Snap(at) with { Y = info.Height };
        var entry = new LevelEntry(edit.NewKey(), kind)
        {
            Id = doc.NewId(info.IdPrefix, ids),
            Template = info.Template,
            Position = position,
            Rotation = info.DefaultRotation,
            Scale = info.DefaultScale,
        };
        // Settled before the switch so that a portal's partner, copied from this entry, carries
        // the same stage.
        entry = LevelRules.InNearestStage(doc, entry);
        switch (kind)
        {
            case EntryKind.Ground:
                entry = entry with { Extra = """{"name": "Ground"}""" };
                break;
            case EntryKind.GemTrail:
                entry = entry with { Extra = JsonText.Compact(GemRow()) };
                break;
            case EntryKind.Walker:
                // The first waypoint lies at the walker's own position and the second 4 further
                // along x, so a walker at x = 2 gets stops at 2 and about 6, depending on the
                // grid. The walker's links list them in that order.
                var first = new LevelEntry(edit.NewKey(), EntryKind.Waypoint) { Id = doc.NewId("beacon", ids), Position = position, Extra = """{"name": "Beacon"}""" };
                var second = first with { Key = edit.NewKey(), Id = doc.NewId("beacon", ids), Position = LevelRules.Snap(position + new Vector3(4, 0, 0)) };
                edit.Add(first);
                edit.Add(second);
                entry = entry with { Links = [first.Id!, second.Id!] };
                break;
            case EntryKind.Portal:
                // The partner is copied before the entry has links, then each gate is given the
                // other's id. This case adds both gates itself and returns, since going on to the
                // shared Add would add the first one twice.
                var partner = entry with { Key = edit.NewKey(), Id = doc.NewId(info.IdPrefix, ids), Position = LevelRules.Snap(position + new Vector3(0, 0, 5)) };
                entry = entry with { Links = [partner.Id!] };
                edit.Add(entry);
                edit.Add(partner with { Links = [entry.Id!] });
                PlacedKey = entry.Key;
                return;
            case EntryKind.Runner:
                LevelRules.EnsureNavMesh(edit);
                break;
            case EntryKind.Hole:
                LevelRules.EnsureHoleGround(edit);
                break;
            case EntryKind.Dot:
                LevelRules.EnsureChain(edit);
                break;
        }
        edit.Add(entry);
        PlacedKey = entry.Key;
        // Runs after the Add, so the new ground is already part of the edit when the navigation
        // area is adjusted.
        if (kind == EntryKind.Ground) LevelRules.KeepNavOverGround(edit);
    }

    private static JsonObject GemRow() => new()
    {
        ["name"] = "GemTrail",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "GemTrail",
            ["fields"] = new JsonObject
            {
                ["gemTemplate"] = "Templates/Objects/Gem",
                ["points"] = new JsonArray(new JsonArray(-2f, 0f, 0f), new JsonArray(2f, 0f, 0f)),
                ["spacing"] = 1.2f,
            },
        }),
    };
}
