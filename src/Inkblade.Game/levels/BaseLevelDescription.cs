using Inkblade.Engine.Content;

namespace Inkblade.Game.Levels;

/// <summary>A catalogue entry: the level template to play. Its asset name is its identity in the remote order.</summary>
public class BaseLevelDescription : INamedAsset, ISourcedAsset
{
    /// <summary>Template whose root carries the level's <see cref="BaseLevel"/>.</summary>
    public Template? levelLink;

    /// <summary>How the level is played; its template must hold what that kind needs (a dots chain for dots).</summary>
    public LevelKind kind = LevelKind.DrawPath;

    /// <summary>The level's name as players see it, on the game screen and the result card.</summary>
    public string levelName = "";

    /// <summary>The designer's note: the idea the level is built round, for the team and the level editor.</summary>
    public string note = "";

    /// <summary>
    /// The ideas the level uses (ids of <see cref="LevelIdeas"/>), the one it brings in first. The first of them a
    /// player has not met yet has its hint shown when the level loads.
    /// </summary>
    public List<string> ideas = new();

    public string AssetName { get; set; } = "";

    /// <summary>The description's file, for messages about it.</summary>
    public string SourceFile { get; set; } = "";

    public Template? LevelLink => levelLink;

    public LevelKind Kind => kind;

    /// <summary>The name to show: the designer's, else the asset's.</summary>
    public string DisplayName => string.IsNullOrWhiteSpace(levelName) ? AssetName : levelName;

    public override string ToString() => AssetName;
}
