namespace Inkblade.Game.Editor;

/// <summary>
/// Takes an entry out with what belongs to it: a walker's waypoints, the other gate of a portal pair, a dots
/// chain with its last dot; links to it from walkers and snap zones go too. What the level cannot do without
/// (the hero, the camera, stage points) and what JSON the editor keeps as written still names is refused.
/// </summary>
public sealed class DeleteEntry(int key) : EditorCommand
{
    private string _label = "delete";

    public override string Label => _label;

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        var e = doc.Find(key) ?? throw new EditRefusedException("nothing to delete there");
        var what = e.Id ?? e.Info.Label.ToLowerInvariant();
        _label = "delete " + what;
        if (e.Kind is EntryKind.StageCamera or EntryKind.StageStart or EntryKind.StageFinish)
            throw new EditRefusedException($"{what} is a stage's point: remove the stage instead");
        if (!e.Info.Deletable) throw new EditRefusedException($"the level needs its {e.Info.Label.ToLowerInvariant()}");

        var going = new List<LevelEntry> { e };
        switch (e.Kind)
        {
            case EntryKind.Walker:
                foreach (var id in e.Links)
                    if (doc.FindId(id) is { Kind: EntryKind.Waypoint } w && doc.WalkerOf(id) == e) going.Add(w);
                break;
            case EntryKind.Portal:
                foreach (var id in e.Links)
                    if (doc.FindId(id) is { Kind: EntryKind.Portal } partner && partner.Links.Contains(e.Id ?? "")) going.Add(partner);
                break;
            case EntryKind.Waypoint:
                if (doc.WalkerOf(e.Id) is { } walker && walker.Links.Count <= 1)
                    throw new EditRefusedException($"{walker.Id} walks to {what} alone: delete the walker instead");
                break;
            case EntryKind.Dot:
                int dots = doc.OfKind(EntryKind.Dot).Count();
                if (dots == 1 && doc.First(EntryKind.DotsChain) is { } chain) going.Add(chain);
                break;
        }
        foreach (var g in going)
            if (g.Id is not null && doc.ReferenceOutsideEditor(g.Id) is { } where)
                throw new EditRefusedException($"{g.Id} is named by {where}; it stays");

        var ids = new HashSet<string>(going.Where(g => g.Id is not null).Select(g => g.Id!), StringComparer.Ordinal);
        foreach (var g in going) edit.Remove(g);
        // Links to what went are dropped: a walker's loop, a gate's partner, a snap zone's targets.
        foreach (var other in doc.Entries.ToList())
        {
            if (other.Links.Count == 0 || !other.Links.Any(ids.Contains)) continue;
            edit.Replace(other with { Links = [.. other.Links.Where(l => !ids.Contains(l))] });
        }
    }
}
