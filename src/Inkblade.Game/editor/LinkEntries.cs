/*
 * Adds or removes links between two level entries, depending on their kinds. Apply finds both by
 * key, refuses a missing, identical or id-less one, then takes the portal branch or the snap zone
 * branch. The zone has to be the source; a barrel as source is refused.
 */
namespace Inkblade.Game.Editor;

/// <summary>
/// Joins two entries: two gates become a portal pair (their old partners are let go), or a snap zone gets a
/// barrel or frozen crate to set off, or loses it when it had it already.
/// </summary>
public sealed class LinkEntries(int fromKey, int toKey) : EditorCommand
{
    private string _label = "link";

    public override string Label => _label;

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        var source = doc.Find(fromKey) ?? throw new EditRefusedException("nothing to link from");
        var target = doc.Find(toKey) ?? throw new EditRefusedException("nothing to link to");
        // Links hold ids, not keys, so an entry without an id could not be named by the other end.
        if (source.Id is null || target.Id is null || source.Key == target.Key) throw new EditRefusedException("pick another object to link to");
        if (source.Kind == EntryKind.Portal && target.Kind == EntryKind.Portal)
        {
            _label = $"pair {source.Id} with {target.Id}";
            // With pairs A-B and C-D, joining A to C empties the links of B and D; A and C are
            // skipped here because they get their new links below.
            foreach (var gate in new[] { source, target })
                foreach (var old in gate.Links)
                    if (doc.FindId(old) is { } left && left.Key != source.Key && left.Key != target.Key)
                        edit.Replace(left with { Links = [] });
            edit.Replace(doc.Find(fromKey)! with { Links = [target.Id] });
            edit.Replace(doc.Find(toKey)! with { Links = [source.Id] });
            return;
        }
        if (source.Kind == EntryKind.SnapZone && target.Info.Activatable)
        {
            // The same command toggles: with links [a, b], target b leaves [a], while target c
            // gives [a, b, c].
            bool had = source.Links.Contains(target.Id);
            _label = (had ? "unlink " : "link ") + $"{source.Id} to {target.Id}";
            edit.Replace(source with { Links = had ? [.. source.Links.Where(l => l != target.Id)] : [.. source.Links, target.Id] });
            return;
        }
        throw new EditRefusedException(source.Kind switch
        {
            EntryKind.Portal => "a gate pairs with another gate",
            EntryKind.SnapZone => "a snap zone sets off barrels and frozen crates",
            _ => "only gates and snap zones link to things",
        });
    }
}
