namespace Inkblade.Game.Levels;

/// <summary>One thing a level can teach (a kind of enemy, an object, a way of playing) and the line that introduces it.</summary>
public sealed class LevelIdea
{
    /// <summary>What level descriptions name it by, and what the store remembers it by.</summary>
    public string id = "";

    /// <summary>The one-line hint shown the first time a player meets the idea.</summary>
    public string hint = "";
}
