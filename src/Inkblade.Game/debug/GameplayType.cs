/*
 * Names the choices for DebugOptions.CurrentGameplayType, which starts as PermanentSlow.
 */
namespace Inkblade.Game.Debugging;

public enum GameplayType
{
    PermanentSlow = 0,
    SlowIfNotMoving = 1,
}
