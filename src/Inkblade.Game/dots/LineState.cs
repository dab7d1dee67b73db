namespace Inkblade.Game.Dots;

/// <summary>How a laser line between two ends looks: not yet tested, clear, or crossing a wall.</summary>
public enum LineState
{
    LineStateNone = 0,
    LineStateDefault = 1,
    LineStateIntersection = 2,
}
