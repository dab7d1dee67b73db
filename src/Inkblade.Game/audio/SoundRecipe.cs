/*
 * Ties each GameSound to its playback settings and to the code that synthesises it, through two
 * parallel switches. For builds the recipe, and Render later picks the generator from the Sound
 * stored in it, so a caller needs only the recipe. Both switches must list the same sounds: one
 * added to a single switch still compiles, but throws ArgumentOutOfRangeException when the other
 * is asked for it. Render keeps no result, so calling it again runs the generator again.
 */
namespace Inkblade.Game.Audio;

/// <summary>
/// How one sound of the game is made and played: its channels, its voices (0 for what is only streamed: the
/// loops and the music), and whether it repeats.
/// </summary>
public readonly record struct SoundRecipe(GameSound Sound, int Channels, int Voices, bool Loops)
{
    /// <summary>
    /// Hit, for example, gets one channel, six voices and no repeat; in this table the rows with 0
    /// voices are exactly those that loop. Channels must match what Render's generator writes,
    /// because the returned array carries no channel count: 88200 samples at 44100 Hz last two
    /// seconds as mono but one as stereo.
    /// </summary>
    public static SoundRecipe For(GameSound sound) => sound switch
    {
        GameSound.Slash => new(sound, 1, 4, false),
        GameSound.Whoosh => new(sound, 1, 2, false),
        GameSound.Hit => new(sound, 1, 6, false),
        GameSound.Thud => new(sound, 1, 6, false),
        GameSound.Gunshot => new(sound, 1, 4, false),
        GameSound.LaserHum => new(sound, 1, 0, true),
        GameSound.Bullet => new(sound, 1, 4, false),
        GameSound.Explosion => new(sound, 1, 3, false),
        GameSound.SlowSwell => new(sound, 1, 2, false),
        GameSound.SlowRelease => new(sound, 1, 2, false),
        GameSound.Click => new(sound, 1, 3, false),
        GameSound.Star => new(sound, 1, 3, false),
        GameSound.Gem => new(sound, 1, 4, false),
        GameSound.FailSting => new(sound, 1, 1, false),
        GameSound.WinFanfare => new(sound, 1, 1, false),
        GameSound.PlayMusic => new(sound, 2, 0, true),
        GameSound.DanceMusic => new(sound, 2, 0, true),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };

    /// <summary>Synthesises the samples (interleaved when stereo).</summary>
    public float[] Render() => Sound switch
    {
        GameSound.Slash => BladeSounds.Slash(),
        GameSound.Whoosh => BladeSounds.Whoosh(),
        GameSound.Hit => ImpactSounds.Hit(),
        GameSound.Thud => ImpactSounds.Thud(),
        GameSound.Gunshot => ImpactSounds.Gunshot(),
        GameSound.LaserHum => LoopSounds.LaserHum(),
        GameSound.Bullet => ImpactSounds.Bullet(),
        GameSound.Explosion => ImpactSounds.Explosion(),
        GameSound.SlowSwell => TimeSounds.Swell(),
        GameSound.SlowRelease => TimeSounds.Release(),
        GameSound.Click => InterfaceSounds.Click(),
        GameSound.Star => InterfaceSounds.Star(),
        GameSound.Gem => InterfaceSounds.Gem(),
        GameSound.FailSting => InterfaceSounds.FailSting(),
        GameSound.WinFanfare => InterfaceSounds.WinFanfare(),
        GameSound.PlayMusic => PlayMusic.Render(),
        GameSound.DanceMusic => DanceMusic.Render(),
        _ => throw new ArgumentOutOfRangeException(nameof(Sound), Sound, null),
    };
}
