using Inkblade.Engine.Content;

namespace Inkblade.Game.Levels;

/// <summary>A catalogue entry: the level template to play. Its asset name is its identity in the remote order.</summary>
public class BaseLevelDescription : INamedAsset
{
    /// <summary>Template whose root carries the level's <see cref="BaseLevel"/>.</summary>
    public Template? levelLink;

    public string AssetName { get; set; } = "";

    public Template? LevelLink => levelLink;

    public override string ToString() => AssetName;
}
