using Inkblade.Engine.Audio;
using Inkblade.Game.Audio;

namespace Inkblade.Game.Tests.Audio;

/// <summary>
/// The listen-check done by numbers: every synthesised sound has the length it should, sits at its loudness,
/// keeps under full scale, carries no DC, and starts and ends without a click; loops meet themselves.
/// Set INKBLADE_SOUND_DUMP to a folder to also get each sound as a WAV file.
/// </summary>
public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    public static TheoryData<GameSound, float, float> Lengths => new()
    {
        { GameSound.Slash, 0.25f, 0.35f },
        { GameSound.Whoosh, 0.4f, 0.6f },
        { GameSound.Hit, 0.3f, 0.5f },
        { GameSound.Thud, 0.2f, 0.4f },
        { GameSound.Gunshot, 0.6f, 1.2f },
        { GameSound.LaserHum, 0.99f, 1.01f },
        { GameSound.Bullet, 0.25f, 0.5f },
        { GameSound.Explosion, 1.5f, 2.5f },
        { GameSound.SlowSwell, 0.9f, 1.5f },
        { GameSound.SlowRelease, 0.4f, 0.7f },
        { GameSound.Click, 0.05f, 0.12f },
        { GameSound.Star, 1f, 1.6f },
        { GameSound.Gem, 0.5f, 1f },
        { GameSound.FailSting, 1.2f, 1.8f },
        { GameSound.WinFanfare, 1.5f, 2.5f },
        { GameSound.PlayMusic, 19.1f, 19.3f },
        { GameSound.DanceMusic, 7.6f, 7.8f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EverySoundIsCleanAndAtItsLevel(GameSound sound, float minSeconds, float maxSeconds)
    {
        var recipe = SoundRecipe.For(sound);
        var samples = fixture.Bank[sound];
        var stats = SoundStats.Measure(samples, recipe.Channels);
        Dump(sound, samples, recipe.Channels);

        Assert.InRange(stats.Seconds, minSeconds, maxSeconds);
        Assert.True(stats.Peak <= Mastering.Ceiling + 1e-4f, $"{sound}: peak {stats.PeakDb:F1} dBFS");
        Assert.Equal(0, stats.Clipped);
        Assert.True(MathF.Abs(stats.Dc) < 0.002f, $"{sound}: DC {stats.Dc:F4}");
        // Quiet enough to leave room for several at once, loud enough to be heard over the music.
        Assert.InRange(stats.LoudestRmsDb, -24f, -9f);
        if (recipe.Loops)
        {
            // The jump from the last frame back to the first is no bigger than the signal's own steps.
            Assert.True(SeamJump(samples, recipe.Channels) <= 2f * LargestStep(samples, recipe.Channels) + 1e-4f, $"{sound}: seam");
        }
        else
        {
            Assert.True(stats.StartJump < 0.01f && stats.EndJump < 0.01f, $"{sound}: starts at {stats.StartJump:F3}, ends at {stats.EndJump:F3}");
        }
    }

    [Fact]
    public void GenerationGivesTheSameSamplesEveryTime()
    {
        var again = SoundBank.Generate();
        foreach (var sound in Enum.GetValues<GameSound>())
            Assert.True(fixture.Bank[sound].AsSpan().SequenceEqual(again[sound]), $"{sound} differs between two generations");
    }

    private static float SeamJump(float[] s, int channels)
    {
        float jump = 0f;
        for (int c = 0; c < channels; c++) jump = MathF.Max(jump, MathF.Abs(s[c] - s[s.Length - channels + c]));
        return jump;
    }

    private static float LargestStep(float[] s, int channels)
    {
        float step = 0f;
        for (int i = channels; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - channels]));
        return step;
    }

    private static void Dump(GameSound sound, float[] samples, int channels)
    {
        var folder = Environment.GetEnvironmentVariable("INKBLADE_SOUND_DUMP");
        if (string.IsNullOrEmpty(folder)) return;
        WavFile.Write(Path.Combine(folder, sound + ".wav"), samples, channels, Synth.Rate);
    }
}
