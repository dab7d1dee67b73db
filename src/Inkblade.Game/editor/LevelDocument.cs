using System.Numerics;
using System.Text.RegularExpressions;

namespace Inkblade.Game.Editor;

/// <summary>
/// A level as the editor holds it: its entries in file order, its stages, and what the file says besides them.
/// Changed only through <see cref="DocumentEdit"/> (commands), which keeps every change undoable.
/// </summary>
public sealed partial class LevelDocument
{
    private readonly List<LevelEntry> _entries = new();
    private readonly List<LevelStage> _stages = new();
    private int _nextKey = 1;

    /// <summary>The root node's name.</summary>
    public string Name { get; internal set; } = "MyLevel";

    /// <summary>The designer's note, written as comment lines over the level.</summary>
    public string Note { get; internal set; } = "";

    public IReadOnlyList<LevelEntry> Entries => _entries;
    public IReadOnlyList<LevelStage> Stages => _stages;

    /// <summary>The Level component's fields beyond the hero, the camera and the stages (tutorial, navigation…).</summary>
    public string LevelFields { get; internal set; } = "{}";

    /// <summary>The Level component's own members beyond its type and fields.</summary>
    public string LevelComponent { get; internal set; } = "{}";

    /// <summary>The root's other components, as a JSON list.</summary>
    public string OtherRootComponents { get; internal set; } = "[]";

    /// <summary>The root's other members (layer, position…).</summary>
    public string RootExtra { get; internal set; } = "{}";

    /// <summary>Grows with every change, so views redraw only after one.</summary>
    public int Version { get; private set; }

    internal List<LevelEntry> MutableEntries => _entries;
    internal List<LevelStage> MutableStages => _stages;

    internal void Touch() => Version++;

    internal int TakeKey() => _nextKey++;

    public LevelEntry? Find(int key)
    {
        foreach (var e in _entries)
            if (e.Key == key) return e;
        return null;
    }

    public LevelEntry? FindId(string? id)
    {
        if (id is null) return null;
        foreach (var e in _entries)
            if (e.Id == id) return e;
        return null;
    }

    public int IndexOf(int key)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Key == key) return i;
        return -1;
    }

    public LevelEntry? First(EntryKind kind)
    {
        foreach (var e in _entries)
            if (e.Kind == kind) return e;
        return null;
    }

    public IEnumerable<LevelEntry> OfKind(EntryKind kind)
    {
        foreach (var e in _entries)
            if (e.Kind == kind) yield return e;
    }

    public LevelEntry Hero => First(EntryKind.Hero) ?? throw new InvalidOperationException("a level without its hero");

    /// <summary>The stage whose camera, start or finish point this is, or -1.</summary>
    public int StageOfPoint(string? id)
    {
        if (id is null) return -1;
        for (int i = 0; i < _stages.Count; i++)
            if (_stages[i].CameraId == id || _stages[i].StartId == id || _stages[i].FinishId == id) return i;
        return -1;
    }

    /// <summary>The stage whose camera point is nearest to a place on the ground, or -1 without stages.</summary>
    public int NearestStage(Vector3 at)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _stages.Count; i++)
        {
            var camera = FindId(_stages[i].CameraId);
            if (camera is null) continue;
            float d = Vector2.DistanceSquared(new(camera.WorldPosition.X, camera.WorldPosition.Z), new(at.X, at.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The walker whose loop holds this waypoint, or none.</summary>
    public LevelEntry? WalkerOf(string? waypointId)
    {
        if (waypointId is null) return null;
        foreach (var e in _entries)
            if (e.Kind == EntryKind.Walker && e.Links.Contains(waypointId)) return e;
        return null;
    }

    /// <summary>Every id the file declares at its top: entries' and those inside the JSON kept as written.</summary>
    public HashSet<string> UsedIds()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in _entries)
        {
            if (e.Id is not null) ids.Add(e.Id);
            foreach (Match m in IdMember().Matches(e.Extra)) ids.Add(m.Groups[1].Value);
        }
        foreach (Match m in IdMember().Matches(OtherRootComponents)) ids.Add(m.Groups[1].Value);
        foreach (Match m in IdMember().Matches(LevelComponent)) ids.Add(m.Groups[1].Value);
        return ids;
    }

    /// <summary>A fresh id: the prefix and the first number not taken.</summary>
    public string NewId(string prefix, HashSet<string>? taken = null)
    {
        taken ??= UsedIds();
        for (int n = 1; ; n++)
        {
            var id = prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (taken.Add(id)) return id;
        }
    }

    /// <summary>
    /// Where JSON the editor keeps as written names an id ("#id" or "#id/inner"): such an entry cannot go
    /// without breaking the file. Returns a short description of the first place, or none.
    /// </summary>
    public string? ReferenceOutsideEditor(string id)
    {
        var pattern = new Regex("\"#" + Regex.Escape(id) + "(\"|/)");
        if (pattern.IsMatch(LevelFields)) return "the level's own fields";
        if (pattern.IsMatch(OtherRootComponents) || pattern.IsMatch(LevelComponent)) return "the level's components";
        foreach (var e in _entries)
            if (e.Id != id && pattern.IsMatch(e.Extra)) return $"{e.Info.Label.ToLowerInvariant()} {e.Id ?? "(no id)"}";
        foreach (var s in _stages)
            if (pattern.IsMatch(s.Extra)) return "a stage";
        return null;
    }

    /// <summary>The same level, key numbering aside: how a saved and reloaded level is compared.</summary>
    public bool SameContent(LevelDocument other)
    {
        if (Name != other.Name || Note != other.Note || _entries.Count != other._entries.Count || _stages.Count != other._stages.Count) return false;
        for (int i = 0; i < _entries.Count; i++)
            if (!_entries[i].SameContent(other._entries[i])) return false;
        for (int i = 0; i < _stages.Count; i++)
            if (!_stages[i].SameContent(other._stages[i])) return false;
        return JsonText.SameJson(LevelFields, other.LevelFields) && JsonText.SameJson(LevelComponent, other.LevelComponent)
            && JsonText.SameJson(OtherRootComponents, other.OtherRootComponents) && JsonText.SameJson(RootExtra, other.RootExtra);
    }

    /// <summary>A level to start from: the hero, its drawing floor, the camera and the arena's ground.</summary>
    public static LevelDocument NewLevel(string name)
    {
        var doc = new LevelDocument { Name = name };
        var heroAt = new Vector3(0, 0, -7);
        doc.Add(EntryKind.Floor, "floor", heroAt);
        doc.Add(EntryKind.CameraRig, "rig", Vector3.Zero);
        doc.Add(EntryKind.Hero, "hero", heroAt);
        doc._entries.Add(new LevelEntry(doc.TakeKey(), EntryKind.Ground)
        {
            Template = EditorPalette.Of(EntryKind.Ground).Template,
            Position = new Vector3(0, 0, 1),
            Scale = new Vector3(14, 1, 30),
            Extra = """{"name": "Ground"}""",
        });
        return doc;
    }

    private void Add(EntryKind kind, string id, Vector3 at) =>
        _entries.Add(new LevelEntry(TakeKey(), kind) { Id = id, Template = EditorPalette.Of(kind).Template, Position = at });

    [GeneratedRegex("\"id\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex IdMember();
}
