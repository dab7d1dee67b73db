/*
 * Tracks a floor stroke: Drawing lasts until the frame after a lift over the floor.
 */
namespace Inkblade.Game.Control;

public enum DrawingState
{
    Default = 0,
    Drawing = 1,
}
