namespace Inkblade.Game.Core;

/// <summary>How the game's designer content is laid out beyond the engine's own folders.</summary>
public static class GameContent
{
    /// <summary>Top folders of the content whose files are node templates: the engine's, and the levels.</summary>
    public static readonly IReadOnlyList<string> TemplateRoots = ["Templates", "Levels"];
}
