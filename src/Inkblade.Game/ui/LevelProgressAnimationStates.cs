/*
 * Names the steps LevelProgressController switches on to run its progress sequence.
 */
namespace CustomUI;

public enum LevelProgressAnimationStates
{
    Default = 0,
    Initialization = 1,
    CellDisabling = 2,
    ProgressBar = 3,
    CellEnabling = 4,
    Finish = 5,
}
