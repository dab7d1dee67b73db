/*
 * Names the hero's states: only Running lets its reach kill enemies, and FortniteDance blocks
 * death.
 */
namespace Inkblade.Game.Control;

public enum CharacterState
{
    CharacterStateNone = 0,
    CharacterStateIdle = 1,
    CharacterStateSwipe = 2,
    CharacterStateRunning = 3,
    CharacterStateDeath = 4,
    CharacterStateStanding = 5,
    CharacterStateFortniteDance = 6,
    CharacterStateChangingLevel = 7,
}
