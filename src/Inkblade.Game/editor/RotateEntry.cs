namespace Inkblade.Game.Editor;

/// <summary>Turns an entry about the vertical axis by some degrees (a wind zone's direction turns with it).</summary>
public sealed class RotateEntry(int key, float degrees) : EditorCommand
{
    private string _label = "rotate";

    public override string Label => _label;

    protected override void Apply(DocumentEdit edit)
    {
        var e = edit.Document.Find(key) ?? throw new EditRefusedException("nothing to rotate there");
        _label = "rotate " + (e.Id ?? e.Info.Label.ToLowerInvariant());
        if (!e.Info.Rotatable) throw new EditRefusedException($"a {e.Info.Label.ToLowerInvariant()} does not turn");
        if (degrees % 360f == 0f) return;
        edit.Replace(LevelRules.WithYaw(e, e.Yaw + degrees));
    }
}
