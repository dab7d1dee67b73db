namespace Inkblade.Game.Control;

/// <summary>Phase of a pointer notification handed to the drawing floor.</summary>
public enum TouchState
{
    None = 0,
    Down = 1,
    Move = 2,
    Up = 3,
}
