using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>
/// Sizes an area (wall, pit, zone, ground) on the ground plane, or sets a shooter's beam or a laser's length;
/// sizes keep to the placement grid and never go below it.
/// </summary>
public sealed class ResizeEntry(int key, float width, float depth) : EditorCommand
{
    public const float Smallest = 0.2f;

    private string _label = "resize";

    public override string Label => _label;

    protected override void Apply(DocumentEdit edit)
    {
        var doc = edit.Document;
        var e = doc.Find(key) ?? throw new EditRefusedException("nothing to resize there");
        _label = "resize " + (e.Id ?? e.Info.Label.ToLowerInvariant());
        if (!e.Info.Resizable) throw new EditRefusedException($"a {e.Info.Label.ToLowerInvariant()} has no size to change");
        float w = MathF.Max(Smallest, LevelRules.SnapValue(width));
        float d = MathF.Max(Smallest, LevelRules.SnapValue(depth));
        if (e.Kind == EntryKind.Shooter)
        {
            if (e.Beam == d) return;
            edit.Replace(e with { Beam = d });
            return;
        }
        var scale = e.Scale ?? Vector3.One;
        // A laser is only ever as long as its scale's z.
        var sized = e.Kind == EntryKind.Laser ? scale with { Z = d } : scale with { X = w, Z = d };
        if (sized == scale) return;
        edit.Replace(e with { Scale = sized });
        if (e.Kind == EntryKind.Ground) LevelRules.KeepNavOverGround(edit);
    }
}
