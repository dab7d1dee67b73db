/*
 * Names a pointer's changes; Input counts a touch from Down until Up.
 */
namespace Inkblade.Engine.Input;

public enum PointerPhase
{
    Down,
    Move,
    Up,
}
