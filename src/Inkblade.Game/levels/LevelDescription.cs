/*
 * Adds to the base description only a setter that replaces levelLink.
 */
using Inkblade.Engine.Content;

namespace Inkblade.Game.Levels;

public sealed class LevelDescription : BaseLevelDescription
{
    /// <summary>For the editing tools.</summary>
    public void SetLevel(Template level) => levelLink = level;
}
