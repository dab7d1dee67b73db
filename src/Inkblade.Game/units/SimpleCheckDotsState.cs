/*
 * Two-value dot-range state that SimpleEnemy holds, starting at Default, and exposes read-only.
 */
namespace Inkblade.Game.Units;

public enum SimpleCheckDotsState
{
    Default = 0,
    DotInRange = 1,
}
