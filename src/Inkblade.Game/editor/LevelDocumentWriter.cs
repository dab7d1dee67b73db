/*
 * Builds the level text by hand at the outer level, for a fixed layout, and leaves the values
 * inside it to JsonText. Write emits the note, name and root members, then the Level component
 * rebuilt from hero, rig and stages, then one line for each child. It mirrors LevelDocumentReader:
 * what the reader took into typed members is set again here, and the kept JSON is merged around
 * it. Kept values are cloned before they are attached, since a JsonNode accepts only one parent.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Inkblade.Game.Editor;

/// <summary>
/// Writes a <see cref="LevelDocument"/> as a level file of the content format: the note as comment lines, the
/// Level component with its hero, camera and stages, then one line per child entry, in the document's order.
/// </summary>
public static class LevelDocumentWriter
{
    // Members the writer sets itself; a kept copy of them in an entry's JSON never doubles them.
    private static readonly string[] Managed = ["template", "id", "position", "rotation", "scale"];

    public static string Write(LevelDocument doc)
    {
        var sb = new StringBuilder();
        if (doc.Note.Length > 0)
            foreach (var line in doc.Note.Split('\n'))
                sb.Append("// ").Append(line.TrimEnd()).Append('\n');
        sb.Append("{\n");
        sb.Append("  \"name\": ").Append(JsonText.Quote(doc.Name)).Append(",\n");
        // Each kept root member ends with a comma, which is valid only because "components"
        // follows in every case.
        foreach (var (name, value) in JsonText.ParseObject(doc.RootExtra))
            sb.Append("  ").Append(JsonText.Quote(name)).Append(": ").Append(JsonText.Compact(value)).Append(",\n");
        sb.Append("  \"components\": [\n    ");
        sb.Append(JsonText.Compact(LevelComponent(doc)));
        if (JsonText.Parse(doc.OtherRootComponents) is JsonArray others)
            foreach (var c in others) sb.Append(",\n    ").Append(JsonText.Compact(c));
        sb.Append("\n  ],\n  \"children\": [\n");
        var lines = new List<string>();
        foreach (var e in doc.Entries)
        {
            // With a chain in the document, its dots are written inside it by Chain and must not
            // appear again at the top. Without one, they are written as ordinary children at their
            // stored positions.
            if (e.Kind == EntryKind.Dot && FindChain(doc) is not null) continue;
            var node = e.Kind == EntryKind.DotsChain ? Chain(doc, e) : Entry(e);
            if (node is not null) lines.Add(JsonText.Compact(node));
        }
        // Lines are gathered first so that the last one is known and gets no comma, even when the
        // entries at the end were skipped.
        for (int i = 0; i < lines.Count; i++) sb.Append("    ").Append(lines[i]).Append(i + 1 < lines.Count ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static JsonObject LevelComponent(LevelDocument doc)
    {
        // Reading doc.Hero throws InvalidOperationException when the document has no hero, so such
        // a level is not written.
        var fields = new JsonObject
        {
            ["character"] = "#" + (doc.Hero.Id ?? "hero"),
        };
        if (doc.First(EntryKind.CameraRig)?.Id is { } rig) fields["cameraBehaviour"] = "#" + rig;
        if (doc.Stages.Count > 0)
        {
            var stages = new JsonArray();
            for (int i = 0; i < doc.Stages.Count; i++) stages.Add(Stage(doc, i));
            fields["currentStages"] = stages;
        }
        // Kept fields are copied last and would win over a built one of the same name; the reader
        // avoids that by removing the hero, camera and stage fields from LevelFields.
        foreach (var (name, value) in JsonText.ParseObject(doc.LevelFields)) fields[name] = value?.DeepClone();
        var component = new JsonObject { ["type"] = "Level" };
        foreach (var (name, value) in JsonText.ParseObject(doc.LevelComponent)) component[name] = value?.DeepClone();
        component["fields"] = fields;
        return component;
    }

    private static JsonObject Stage(LevelDocument doc, int index)
    {
        var stage = doc.Stages[index];
        var rest = JsonText.ParseObject(stage.Extra);
        var enemies = rest["stageEnemies"] as JsonArray ?? new JsonArray();
        var hostages = rest["stageHostages"] as JsonArray ?? new JsonArray();
        // Removing the two lists detaches them from their old parent so they can join the new
        // object below. It also keeps the final copy loop from overwriting them.
        rest.Remove("stageEnemies");
        rest.Remove("stageHostages");
        foreach (var e in doc.Entries)
        {
            // Units are named by reference, so an entry without an id cannot be listed. Names kept
            // from the file come first, then the placed units in document order.
            if (e.Stage != index || e.Id is null) continue;
            if (e.Info.IsEnemy) enemies.Add("#" + e.Id);
            else if (e.Info.IsHostage) hostages.Add("#" + e.Id);
        }
        var o = new JsonObject
        {
            ["stageCameraPosition"] = "#" + stage.CameraId,
            ["stageEnemies"] = enemies,
            ["stageHostages"] = hostages,
            ["stageCharacterStart"] = "#" + stage.StartId,
            ["stageCharacterFinish"] = "#" + stage.FinishId,
        };
        // Without edges nothing is set here, so an edge object the reader could not interpret
        // comes back through the kept members below.
        if (stage.Edges is { } edges)
            o["edgeCameraPosition"] = new JsonObject
            {
                ["savedZMax"] = Vector(edges.ZMax),
                ["savedZMin"] = Vector(edges.ZMin),
                ["savedXMax"] = Vector(edges.XMax),
                ["savedXMin"] = Vector(edges.XMin),
            };
        foreach (var (name, value) in rest) o[name] = value?.DeepClone();
        return o;
    }

    private static LevelEntry? FindChain(LevelDocument doc) => doc.First(EntryKind.DotsChain);

    internal static JsonObject Entry(LevelEntry e, Vector3 origin = default)
    {
        var rest = JsonText.ParseObject(e.Extra);
        // JsonObject keeps insertion order, so the sequence of assignments from here on is the
        // order of members in the file.
        foreach (var m in Managed) rest.Remove(m);
        var o = new JsonObject();
        if (e.Template is not null) o["template"] = e.Template;
        // The name goes first for plain nodes, as designers write them ("StageCamera", "Beacon").
        if (e.Template is null && rest["name"] is { } name)
        {
            o["name"] = name.DeepClone();
            rest.Remove("name");
        }
        if (e.Id is not null) o["id"] = e.Id;
        if (e.Template is not null && rest["name"] is { } placedName)
        {
            o["name"] = placedName.DeepClone();
            rest.Remove("name");
        }
        // The origin is zero except for a chain's dots, where subtracting it undoes the reader's
        // addition: (3, 0, 3) under a chain at (2, 0, 3) is written as (1, 0, 0).
        if (e.Position is { } p) o["position"] = Vector(p - origin);
        if (e.Rotation is { } r) o["rotation"] = Vector(r);
        if (e.Scale is { } s) o["scale"] = Vector(s);
        // The kept members must be in place before the switch, which merges its links into any
        // "overrides" among them. Copied afterwards, the kept overrides would replace the merged
        // ones.
        foreach (var (key, value) in rest) o[key] = value?.DeepClone();
        switch (e.Kind)
        {
            // An empty list writes nothing, which leaves alone a beacon override that the reader
            // declined and kept in Extra.
            case EntryKind.Walker when e.Links.Count > 0:
                var beacons = new JsonArray();
                foreach (var id in e.Links) beacons.Add("#" + id);
                SetOverride(o, "MovingEnemy", "movingBeacons", beacons);
                break;
            case EntryKind.Portal when e.Links.Count > 0:
                SetOverride(o, "PortalGate", "targetGate", "#" + e.Links[0]);
                break;
            case EntryKind.Shooter when e.Beam is { } beam:
                var overrides = o["overrides"] as JsonObject ?? new JsonObject();
                overrides["#laser"] = new JsonObject { ["scale"] = Vector(new Vector3(1, 1, beam)) };
                o["overrides"] = overrides;
                break;
            case EntryKind.SnapZone when e.Id is not null:
                SnapLinks.Add(o, e.Id, e.Links);
                break;
        }
        return o;
    }

    // The chain holds its dots as children, in the document's order, placed relative to it.
    private static JsonObject? Chain(LevelDocument doc, LevelEntry chain)
    {
        var o = Entry(chain);
        // Children left in the chain's Extra, those that are not dots, are already in the node and
        // stay ahead of the dots. A chain with neither gets no "children" member.
        var children = o["children"] as JsonArray ?? new JsonArray();
        int dots = 0;
        foreach (var e in doc.Entries)
        {
            if (e.Kind != EntryKind.Dot) continue;
            children.Add(Entry(e, chain.WorldPosition));
            dots++;
        }
        if (dots == 0 && children.Count == 0) return o;
        o["children"] = children;
        return o;
    }

    private static void SetOverride(JsonObject o, string component, string field, JsonNode value)
    {
        // Existing overrides of other components, and other fields of this one, are reused and
        // kept; only the named field is replaced.
        var overrides = o["overrides"] as JsonObject ?? new JsonObject();
        var fields = overrides[component] as JsonObject ?? new JsonObject();
        fields[field] = value;
        overrides[component] = fields;
        o["overrides"] = overrides;
    }

    internal static JsonArray Vector(Vector3 v) => [v.X, v.Y, v.Z];
}
