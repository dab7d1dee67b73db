/*
 * Identifies sounds by implicit numbers from Slash at 0, so inserting or reordering members
 * renumbers others.
 */
namespace Inkblade.Game.Audio;

/// <summary>Every sound the game makes.</summary>
public enum GameSound
{
    Slash,
    Whoosh,
    Hit,
    Thud,
    Gunshot,
    LaserHum,
    Bullet,
    Explosion,
    SlowSwell,
    SlowRelease,
    Click,
    Star,
    Gem,
    FailSting,
    WinFanfare,
    PlayMusic,
    DanceMusic,
}
