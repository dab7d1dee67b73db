/*
 * Turns level JSON into an editable document by taking the understood members out of cloned nodes
 * and keeping the remainder as compact JSON. Read drives the work: it finds the Level component,
 * makes entries of the children, then resolves stages and finally waypoints. The last two passes
 * look entries up by id, so the children must have been read before them. Apart from TakeRef, the
 * Take helpers remove a member only once its value has been understood, which leaves unfamiliar
 * shapes in Extra for LevelDocumentWriter to put back. Changing an entry means replacing it in the
 * list with a copy, located through its key.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Inkblade.Engine.Content;

namespace Inkblade.Game.Editor;

/// <summary>
/// Reads a level file into a <see cref="LevelDocument"/>: the entries it knows by their templates, stages and
/// links taken apart, and everything else kept as written. Whether the file is sound content (templates,
/// ids, field values) is the content loader's to say, before this runs; what is wrong here is named the same way.
/// </summary>
public static class LevelDocumentReader
{
    /// <summary>
    /// Throws ContentException when the text is not JSON, the root or a child is not an object, no
    /// Level component exists, or no child counts as the hero. Other gaps, such as a missing name,
    /// fields or children, fall back to a default.
    /// </summary>
    public static LevelDocument Read(string text, string file)
    {
        JsonNode? parsed;
        try
        {
            parsed = JsonText.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, "$", $"expected valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1})");
        }
        if (parsed is not JsonObject root) throw new ContentException(file, "$", "expected a level (one node entry, an object)");

        // The note comes from the raw text because a JsonNode tree does not carry comments.
        var doc = new LevelDocument { Note = LeadingComment(text) };
        doc.Name = root["name"]?.GetValueKind() == JsonValueKind.String ? root["name"]!.GetValue<string>() : "Level";

        var (level, levelIndex) = FindLevelComponent(root, file);
        var fields = level["fields"] as JsonObject ?? new JsonObject();
        // Both ids are needed before any child is read, since KindOf compares them to tell the
        // level's own hero and rig from other copies of the same templates.
        string? heroId = RefId(fields["character"]);
        string? rigId = RefId(fields["cameraBehaviour"]);
        var stages = fields["currentStages"] as JsonArray;

        var children = root["children"] as JsonArray ?? new JsonArray();
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not JsonObject child) throw new ContentException(file, $"$.children[{i}]", "expected a node entry (an object)");
            ReadEntry(doc, child, heroId, rigId);
        }
        if (doc.First(EntryKind.Hero) is null)
            throw new ContentException(file, "$.components[" + levelIndex + "].fields.character", "expected \"#id\" of the hero (Templates/Hero/Hero) among the level's children");

        if (stages is not null) ReadStages(doc, stages);
        // Runs after the stages on purpose: Mark changes only entries still of kind Other, so a
        // node that is both a stage point and a waypoint keeps its stage kind.
        MarkWaypoints(doc);

        // The three members removed here now live in the document as entry kinds and stages, and
        // the writer rebuilds them. Left in LevelFields, their old values would overwrite the
        // rebuilt ones, because the writer copies LevelFields over its own.
        var restFields = (JsonObject)fields.DeepClone();
        restFields.Remove("character");
        restFields.Remove("cameraBehaviour");
        restFields.Remove("currentStages");
        doc.LevelFields = JsonText.Compact(restFields);
        var levelRest = (JsonObject)level.DeepClone();
        levelRest.Remove("type");
        levelRest.Remove("fields");
        doc.LevelComponent = JsonText.Compact(levelRest);
        var others = new JsonArray();
        if (root["components"] is JsonArray comps)
            for (int i = 0; i < comps.Count; i++)
                if (i != levelIndex) others.Add(comps[i]?.DeepClone());
        doc.OtherRootComponents = JsonText.Compact(others);
        var rootRest = (JsonObject)root.DeepClone();
        rootRest.Remove("name");
        rootRest.Remove("components");
        rootRest.Remove("children");
        doc.RootExtra = JsonText.Compact(rootRest);
        return doc;
    }

    /// <summary>The comment lines over the level's first brace, without their slashes.</summary>
    public static string LeadingComment(string text)
    {
        // Blank lines are skipped and the first line that is neither blank nor a comment ends the
        // note. Trim also drops the carriage return of Windows line ends. For example, "// A", a
        // blank line, "//  B" and "{" give "A\nB", while a bare "//" between the two comments
        // would add an empty line to the note.
        var note = new StringBuilder();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (!line.StartsWith("//", StringComparison.Ordinal)) break;
            if (note.Length > 0) note.Append('\n');
            note.Append(line[2..].TrimStart());
        }
        return note.ToString();
    }

    private static (JsonObject Level, int Index) FindLevelComponent(JsonObject root, string file)
    {
        // The first matching component wins, and its index lets Read leave it out of
        // OtherRootComponents. The "or" joins the two type names into one pattern, so the object
        // and string checks before it apply to both.
        if (root["components"] is JsonArray comps)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is JsonObject c && c["type"]?.GetValueKind() == JsonValueKind.String && c["type"]!.GetValue<string>() is "Level" or "Inkblade.Game.Levels.Level")
                    return (c, i);
        throw new ContentException(file, "$.components", "expected a \"Level\" component on the root: this file is not a level");
    }

    private static void ReadEntry(LevelDocument doc, JsonObject child, string? heroId, string? rigId)
    {
        // The clone is whittled down as members are taken, and whatever is left at the end becomes
        // the entry's Extra. The source tree stays untouched.
        var rest = (JsonObject)child.DeepClone();
        string? template = TakeString(rest, "template");
        string? id = TakeString(rest, "id");
        var kind = KindOf(child, template, id, heroId, rigId);
        var entry = new LevelEntry(doc.TakeKey(), kind)
        {
            Id = id,
            Template = template,
            Position = TakeVector(rest, "position"),
            Rotation = TakeVector(rest, "rotation"),
            Scale = TakeVector(rest, "scale"),
        };
        switch (kind)
        {
            case EntryKind.Walker:
                entry = entry with { Links = TakeWaypoints(rest) };
                break;
            case EntryKind.Portal:
                // The override is looked at before it is taken, so a target that is not a plain
                // "#id", such as "#gate/inner", remains in Extra and the portal simply has no
                // link.
                if (RefId(PeekOverride(rest, "PortalGate", "targetGate")) is { } partner)
                {
                    TakeOverride(rest, "PortalGate", "targetGate");
                    entry = entry with { Links = [partner] };
                }
                break;
            case EntryKind.Shooter:
                entry = entry with { Beam = TakeBeam(rest) };
                break;
            case EntryKind.SnapZone:
                if (id is not null) entry = entry with { Links = SnapLinks.Take(rest, id) };
                break;
            case EntryKind.DotsChain:
                // TakeDots adds the chain itself, followed by its dots, hence the return: falling
                // through to the common Add would enter the chain twice.
                TakeDots(doc, entry, rest);
                return;
        }
        doc.MutableEntries.Add(entry with { Extra = JsonText.Compact(rest) });
    }

    private static EntryKind KindOf(JsonObject child, string? template, string? id, string? heroId, string? rigId)
    {
        // An entry with a template is judged by that template alone. A hero or rig template whose
        // id differs from the one the Level component names becomes Other, so a second hero placed
        // in the level is not mistaken for the played one.
        if (template is not null)
        {
            var known = EditorPalette.KindOfTemplate(template);
            if (known == EntryKind.Hero && id != heroId) return EntryKind.Other;
            if (known == EntryKind.CameraRig && id != rigId) return EntryKind.Other;
            return known ?? EntryKind.Other;
        }
        // Nodes without a template are told apart by their components, tested in this order. Stage
        // points and waypoints have nothing of their own to show what they are, so they leave here
        // as Other and get their kind from Mark later.
        if (HasComponent(child, "DotsController")) return EntryKind.DotsChain;
        if (HasComponent(child, "LevelNavMesh")) return EntryKind.NavMesh;
        if (HasComponent(child, "GemTrail") && child["children"] is null) return EntryKind.GemTrail;
        return EntryKind.Other;
    }

    private static bool HasComponent(JsonObject node, string type)
    {
        if (node["components"] is not JsonArray comps) return false;
        foreach (var c in comps)
            if (c is JsonObject o && o["type"]?.GetValueKind() == JsonValueKind.String && o["type"]!.GetValue<string>() == type) return true;
        return false;
    }

    // The chain's dots become entries of their own, right after it, in chain order; what else it holds stays.
    private static void TakeDots(LevelDocument doc, LevelEntry chain, JsonObject rest)
    {
        // Dots are stored relative to the chain in the file but hold the sum here, so they can be
        // handled like top-level entries. With the chain at (2, 0, 3), a dot at (1, 0, 0) becomes
        // (3, 0, 3); the writer subtracts the same origin again.
        var origin = chain.WorldPosition;
        var dots = new List<LevelEntry>();
        if (rest["children"] is JsonArray children)
        {
            // Walking backwards keeps RemoveAt from shifting children not yet visited, and
            // inserting at the front restores the file's order. The key 0 is only provisional:
            // real keys are handed out below, in chain order and after the chain's own.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i] is not JsonObject c || c["template"]?.GetValueKind() != JsonValueKind.String) continue;
                if (EditorPalette.KindOfTemplate(c["template"]!.GetValue<string>()) != EntryKind.Dot) continue;
                var dotRest = (JsonObject)c.DeepClone();
                string template = TakeString(dotRest, "template")!;
                var local = TakeVector(dotRest, "position") ?? Vector3.Zero;
                dots.Insert(0, new LevelEntry(0, EntryKind.Dot)
                {
                    Id = TakeString(dotRest, "id"),
                    Template = template,
                    Position = local + origin,
                    Rotation = TakeVector(dotRest, "rotation"),
                    Scale = TakeVector(dotRest, "scale"),
                    Extra = JsonText.Compact(dotRest),
                });
                children.RemoveAt(i);
            }
            if (children.Count == 0) rest.Remove("children");
        }
        doc.MutableEntries.Add(chain with { Extra = JsonText.Compact(rest) });
        foreach (var dot in dots) doc.MutableEntries.Add(dot with { Key = doc.TakeKey() });
    }

    private static void ReadStages(LevelDocument doc, JsonArray stages)
    {
        for (int i = 0; i < stages.Count; i++)
        {
            if (stages[i] is not JsonObject s) continue;
            var rest = (JsonObject)s.DeepClone();
            string camera = TakeRef(rest, "stageCameraPosition");
            string start = TakeRef(rest, "stageCharacterStart");
            string finish = TakeRef(rest, "stageCharacterFinish");
            Mark(doc, camera, EntryKind.StageCamera);
            Mark(doc, start, EntryKind.StageStart);
            Mark(doc, finish, EntryKind.StageFinish);
            foreach (var member in new[] { "stageEnemies", "stageHostages" })
            {
                if (rest[member] is not JsonArray units) continue;
                var kept = new JsonArray();
                foreach (var u in units)
                {
                    // A unit joins the first stage that lists it, as Stage is below zero only
                    // until then. A later mention, an unknown id, or an entry that is neither
                    // enemy nor hostage goes to the kept list instead.
                    var entry = doc.FindId(RefId(u));
                    if (entry is not null && (entry.Info.IsEnemy || entry.Info.IsHostage) && entry.Stage < 0)
                        doc.MutableEntries[doc.IndexOf(entry.Key)] = entry with { Stage = i };
                    else kept.Add(u?.DeepClone());
                }
                // Names the editor cannot place in a stage stay in the file as written.
                if (kept.Count == 0) rest.Remove(member);
                else rest[member] = kept;
            }
            StageEdges? edges = null;
            if (rest["edgeCameraPosition"] is JsonObject e && EdgesOf(e) is { } read)
            {
                edges = read;
                rest.Remove("edgeCameraPosition");
            }
            doc.MutableStages.Add(new LevelStage(camera, start, finish) { Edges = edges, Extra = JsonText.Compact(rest) });
        }
    }

    private static StageEdges? EdgesOf(JsonObject e)
    {
        // The count check matters because the whole object is removed once read: with a fifth
        // member present, that member would be lost. If any of the four vectors is missing or
        // malformed, the object stays in the stage's Extra.
        if (e.Count != 4) return null;
        var zMax = Vector(e["savedZMax"]);
        var zMin = Vector(e["savedZMin"]);
        var xMax = Vector(e["savedXMax"]);
        var xMin = Vector(e["savedXMin"]);
        if (zMax is null || zMin is null || xMax is null || xMin is null) return null;
        return new StageEdges(zMax.Value, zMin.Value, xMax.Value, xMin.Value);
    }

    private static void Mark(LevelDocument doc, string id, EntryKind kind)
    {
        // Only a plain node that nothing has claimed yet takes the new kind. An unknown id changes
        // nothing, and an entry with a template keeps the kind its template gave it.
        var entry = doc.FindId(id);
        if (entry is { Kind: EntryKind.Other, Template: null }) doc.MutableEntries[doc.IndexOf(entry.Key)] = entry with { Kind = kind };
    }

    private static void MarkWaypoints(LevelDocument doc)
    {
        // OfKind walks the entry list lazily while Mark assigns into that same list, which would
        // invalidate the running enumeration; ToList finishes the walk first.
        foreach (var walker in doc.OfKind(EntryKind.Walker).ToList())
            foreach (var id in walker.Links)
                Mark(doc, id, EntryKind.Waypoint);
    }

    // Only a list of plain "#id"s is the editor's to manage; anything else stays as written.
    private static IReadOnlyList<string> TakeWaypoints(JsonObject rest)
    {
        if (PeekOverride(rest, "MovingEnemy", "movingBeacons") is not JsonArray beacons) return [];
        var ids = new List<string>();
        foreach (var b in beacons)
        {
            // One unsuitable item rejects the whole list before anything is removed: ["#b1",
            // "#b2/inner"] gives no links and leaves the override in place, rather than splitting
            // the loop between Links and Extra.
            if (RefId(b) is not { } id) return [];
            ids.Add(id);
        }
        TakeOverride(rest, "MovingEnemy", "movingBeacons");
        return ids;
    }

    // A beam length is the placed laser's scale z; any other change to the laser stays as written.
    private static float? TakeBeam(JsonObject rest)
    {
        if (rest["overrides"] is not JsonObject overrides || overrides["#laser"] is not JsonObject laser) return null;
        // A scale of [1, 1, 4.5] alone gives a beam of 4.5. With [2, 1, 4.5], or a second member
        // beside the scale, the result is null and the override stays whole, since the writer
        // replaces "#laser" with nothing but a scale.
        if (laser.Count != 1 || Vector(laser["scale"]) is not { } scale || scale.X != 1 || scale.Y != 1) return null;
        overrides.Remove("#laser");
        if (overrides.Count == 0) rest.Remove("overrides");
        return scale.Z;
    }

    internal static JsonNode? PeekOverride(JsonObject rest, string component, string field) =>
        rest["overrides"] is JsonObject overrides && overrides[component] is JsonObject fields ? fields[field] : null;

    /// <summary>Takes one field out of an override of the placed root's component, dropping what is left empty.</summary>
    internal static JsonNode? TakeOverride(JsonObject rest, string component, string field)
    {
        // Returns null and changes nothing when a level of the path is absent or the field is JSON
        // null. Otherwise the emptied component and then the emptied overrides are dropped, so no
        // hollow objects reach Extra.
        if (rest["overrides"] is not JsonObject overrides || overrides[component] is not JsonObject fields) return null;
        var value = fields[field];
        if (value is null) return null;
        fields.Remove(field);
        if (fields.Count == 0) overrides.Remove(component);
        if (overrides.Count == 0) rest.Remove("overrides");
        return value;
    }

    private static string? TakeString(JsonObject o, string name)
    {
        if (o[name] is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
        o.Remove(name);
        return v.GetValue<string>();
    }

    private static string TakeRef(JsonObject o, string name)
    {
        // Unlike the other helpers, this removes the member whatever it held, because the writer
        // sets all three stage references itself. The result is never null.
        var id = RefId(o[name]) ?? "";
        o.Remove(name);
        return id;
    }

    private static Vector3? TakeVector(JsonObject o, string name)
    {
        var v = Vector(o[name]);
        if (v is not null) o.Remove(name);
        return v;
    }

    internal static Vector3? Vector(JsonNode? node)
    {
        // Accepts exactly three JSON numbers; anything else gives null, which TakeVector reads as
        // "leave the member where it is".
        if (node is not JsonArray a || a.Count != 3) return null;
        var parts = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (a[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return null;
            parts[i] = v.GetValue<float>();
        }
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>"#id" to "id"; none for anything else (nested references "#a/b" included).</summary>
    internal static string? RefId(JsonNode? node)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return null;
        var s = v.GetValue<string>();
        // The length check refuses a lone "#". So "#gate1" gives "gate1", while "#", "gate1" and
        // "#gate1/inner" all give null.
        if (s.Length < 2 || s[0] != '#' || s.Contains('/')) return null;
        return s[1..];
    }
}
