using System.Diagnostics;

namespace Inkblade.Game.Audio;

/// <summary>
/// Every sound of the game synthesised at start-up, the recipes run side by side on the thread pool. Nothing
/// is read from files: the samples are made by code, the same on every run.
/// </summary>
public sealed class SoundBank
{
    private readonly float[][] _samples;

    private SoundBank(float[][] samples, double milliseconds)
    {
        _samples = samples;
        Milliseconds = milliseconds;
    }

    public static readonly int Count = Enum.GetValues<GameSound>().Length;

    /// <summary>Wall-clock milliseconds the generation took.</summary>
    public double Milliseconds { get; }

    public float[] this[GameSound sound] => _samples[(int)sound];

    public static SoundBank Generate()
    {
        long start = Stopwatch.GetTimestamp();
        var samples = new float[Count][];
        // The two music loops are the longest jobs; they go first so nothing waits on them at the end.
        Parallel.For(0, Count, i =>
        {
            var sound = (GameSound)(Count - 1 - i);
            samples[(int)sound] = SoundRecipe.For(sound).Render();
        });
        return new SoundBank(samples, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}
