namespace Inkblade.Game.Levels;

/// <summary>How a level is played.</summary>
public enum LevelKind
{
    /// <summary>The player draws the hero's path on the floor.</summary>
    DrawPath = 0,

    /// <summary>The player drags the dots of a laser chain; the hero runs the chain.</summary>
    Dots = 1,
}
