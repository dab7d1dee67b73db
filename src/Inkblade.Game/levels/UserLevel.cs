namespace Inkblade.Game.Levels;

/// <summary>
/// A level from outside the catalogue — a player's own, or the one open in the editor — handed to the game flow
/// as level text. It is played like a catalogue level, but a win moves no catalogue number.
/// </summary>
public sealed class UserLevel(string name, string source, string json)
{
    /// <summary>The name players see (the file's name).</summary>
    public string Name { get; } = name;

    /// <summary>Where the text came from, for messages: its file, or the editor's unsaved level.</summary>
    public string Source { get; } = source;

    public string Json { get; } = json;

    /// <summary>A level with a dots chain is played by its dots.</summary>
    public LevelKind Kind { get; } = json.Contains("\"DotsController\"", StringComparison.Ordinal) ? LevelKind.Dots : LevelKind.DrawPath;

    /// <summary>
    /// Called when the player leaves the won level from its result screen; none goes back to the catalogue. The
    /// editor's play-test uses it to come back to the editor.
    /// </summary>
    public Action? Left { get; init; }
}
