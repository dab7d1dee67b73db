namespace Inkblade.Game.Editor;

/// <summary>The level file behind the editor's document: its kind, its name, and the file it was read from (none for a new one).</summary>
public sealed record LevelSource(LevelSourceKind Kind, string Name, string? File)
{
    public static LevelSource NewLevel(string name) => new(LevelSourceKind.New, name, null);

    /// <summary>Written into an autosave beside the level text, so a recovered level still knows where it belongs.</summary>
    public string Encode() => $"{Kind}\n{Name}\n{File ?? ""}";

    public static LevelSource? Decode(string text)
    {
        var parts = text.Split('\n');
        if (parts.Length < 3 || !Enum.TryParse<LevelSourceKind>(parts[0], out var kind) || parts[1].Length == 0) return null;
        return new LevelSource(kind, parts[1], parts[2].Length == 0 ? null : parts[2]);
    }

    /// <summary>A short phrase for the title bar.</summary>
    public string Describe(bool workingCopy) => Kind switch
    {
        LevelSourceKind.Own => "my level",
        LevelSourceKind.Catalogue => workingCopy ? "catalogue level, saved into the working copy" : "catalogue level, saved as my level",
        _ => "new level, not saved yet",
    };
}
