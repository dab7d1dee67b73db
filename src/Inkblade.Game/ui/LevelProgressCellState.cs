/*
 * Selects which of a LevelProgressCell's three animations gives the cell its look.
 */
namespace CustomUI;

public enum LevelProgressCellState
{
    StatePassed = 0,
    StateCurrent = 1,
    StateFuture = 2,
}
