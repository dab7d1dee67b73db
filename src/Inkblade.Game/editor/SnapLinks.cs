using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkblade.Game.Editor;

/// <summary>
/// How a snap zone sets things off in a level file: an Activator on the plate itself lists the targets, and the
/// plate's forwarder calls it when the hero steps on, after lighting the plate. The editor writes exactly this
/// form and reads it back; a plate wired any other way keeps its wiring as written.
/// </summary>
public static class SnapLinks
{
    private const string Suffix = "_fire";

    public static string ActivatorId(string plateId) => plateId + Suffix;

    /// <summary>The targets of the editor's wiring on this entry, taken out of it; empty when it has none.</summary>
    public static IReadOnlyList<string> Take(JsonObject entry, string plateId)
    {
        string activatorId = ActivatorId(plateId);
        if (entry["components"] is not JsonArray comps) return [];
        int index = -1;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is JsonObject c && Str(c["id"]) == activatorId && Str(c["type"]) == "Activator") index = i;
        if (index < 0 || !SameJson(entry["overrides"]?["#handler"], Handler(plateId))) return [];
        if (comps[index]!["fields"]?["objectsToActivate"] is not JsonArray targets) return [];
        var ids = new List<string>();
        foreach (var t in targets)
        {
            if (LevelDocumentReader.RefId(t) is not { } id) return [];
            ids.Add(id);
        }
        comps.RemoveAt(index);
        if (comps.Count == 0) entry.Remove("components");
        var overrides = (JsonObject)entry["overrides"]!;
        overrides.Remove("#handler");
        if (overrides.Count == 0) entry.Remove("overrides");
        return ids;
    }

    /// <summary>Writes the wiring for <paramref name="targets"/> into the entry's JSON.</summary>
    public static void Add(JsonObject entry, string plateId, IReadOnlyList<string> targets)
    {
        if (targets.Count == 0) return;
        var list = new JsonArray();
        foreach (var t in targets) list.Add("#" + t);
        var comps = entry["components"] as JsonArray ?? new JsonArray();
        comps.Add(new JsonObject
        {
            ["type"] = "Activator",
            ["id"] = ActivatorId(plateId),
            ["fields"] = new JsonObject { ["objectsToActivate"] = list },
        });
        entry["components"] = comps;
        var overrides = entry["overrides"] as JsonObject ?? new JsonObject();
        overrides["#handler"] = Handler(plateId);
        entry["overrides"] = overrides;
    }

    // The plate lights as it does alone, then sets the targets off.
    private static JsonObject Handler(string plateId) => new()
    {
        ["onTriggerEnterEvent"] = new JsonObject
        {
            ["calls"] = new JsonArray
            {
                new JsonObject { ["target"] = "#" + plateId + "/snap", ["method"] = "PlayForward" },
                new JsonObject { ["target"] = "#" + ActivatorId(plateId), ["method"] = "ActivateAll" },
            },
        },
    };

    private static bool SameJson(JsonNode? a, JsonNode? b) => a is not null && b is not null && JsonText.Canonical(a) == JsonText.Canonical(b);

    private static string? Str(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
}
