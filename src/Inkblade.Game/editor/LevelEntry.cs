using System.Numerics;

namespace Inkblade.Game.Editor;

/// <summary>
/// One node entry of a level file as the editor holds it: what it is, where it stands, and the rest of its JSON
/// kept as written, so opening and saving a level loses nothing the editor does not manage. Immutable: an edit
/// replaces the entry, which is what makes undo exact.
/// </summary>
public sealed record LevelEntry(int Key, EntryKind Kind)
{
    /// <summary>The entry's id in the file ("enemy1"); what stages and links name it by.</summary>
    public string? Id { get; init; }

    /// <summary>The template it places, or none for a plain node.</summary>
    public string? Template { get; init; }

    public Vector3? Position { get; init; }

    /// <summary>Euler degrees as the file writes them; the editor turns the y part.</summary>
    public Vector3? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>The stage whose enemies or hostages it is among (0-based), or -1.</summary>
    public int Stage { get; init; } = -1;

    /// <summary>Ids it points at: a walker's waypoints in order, a gate's partner, what a snap zone sets off.</summary>
    public IReadOnlyList<string> Links { get; init; } = [];

    /// <summary>A shooter's beam length, when the level sets one.</summary>
    public float? Beam { get; init; }

    /// <summary>The entry's other JSON members (name, layer, components, overrides…) as one object's text.</summary>
    public string Extra { get; init; } = "{}";

    public EntryKindInfo Info => EditorPalette.Of(Kind);

    public Vector3 WorldPosition => Position ?? Vector3.Zero;

    /// <summary>The turn about the vertical axis, degrees.</summary>
    public float Yaw => Rotation?.Y ?? 0f;

    /// <summary>The same entry in another place, key aside: how saved and reloaded levels are compared.</summary>
    public bool SameContent(LevelEntry other) =>
        Kind == other.Kind && Id == other.Id && Template == other.Template && Position == other.Position
        && Rotation == other.Rotation && Scale == other.Scale && Stage == other.Stage && Beam == other.Beam
        && Links.SequenceEqual(other.Links) && JsonText.SameJson(Extra, other.Extra);

    public override string ToString() => $"{Kind} {Id ?? "(no id)"} at {WorldPosition}";
}
