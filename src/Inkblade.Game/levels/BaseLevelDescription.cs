using Inkblade.Engine.Content;

namespace Inkblade.Game.Levels;

/// <summary>A catalogue entry: the level template to play. Its asset name is its identity in the remote order.</summary>
public class BaseLevelDescription : INamedAsset, ISourcedAsset
{
    /// <summary>Template whose root carries the level's <see cref="BaseLevel"/>.</summary>
    public Template? levelLink;

    /// <summary>How the level is played; its template must hold what that kind needs (a dots chain for dots).</summary>
    public LevelKind kind = LevelKind.DrawPath;

    public string AssetName { get; set; } = "";

    /// <summary>The description's file, for messages about it.</summary>
    public string SourceFile { get; set; } = "";

    public Template? LevelLink => levelLink;

    public LevelKind Kind => kind;

    public override string ToString() => AssetName;
}
