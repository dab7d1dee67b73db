/*
 * Names the moods by which a speech bubble's animation is chosen.
 */
namespace Inkblade.Game.Units;

public enum Mood
{
    Default = 0,
    Happy = 1,
    Sad = 2,
    Help = 3,
    Curious = 4,
    Attention = 5,
}
