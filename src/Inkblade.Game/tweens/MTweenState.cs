/*
 * The states by which MTweenPlayer.CheckTime allows or refuses a play-head move.
 */
namespace MTweens;

public enum MTweenState
{
    None = 0,
    PlayedForward = 1,
    BeginState = 2,
    Pause = 3,
    PlayedBackward = 4,
    EndState = 5,
}
