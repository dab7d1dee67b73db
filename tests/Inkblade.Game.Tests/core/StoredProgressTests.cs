/*
 * Tests how player progress is read back, counted and written. Damaged values are put into the
 * store file before the host starts, since they are checked when the statistics are first loaded.
 * The last test plays real levels with the autoplayer and compares the store file with the
 * analytics file after each win.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Core;

/// <summary>Progress on disk: written at every win, and a stored value no play can give is damage, not a level.</summary>
public class StoredProgressTests
{
    private static string Prefs(string dataDir) => Path.Combine(dataDir, KeyValueStore.FileName);

    /// <summary>
    /// Covers both ends of the range: negative values, the largest int, and the first level number
    /// past the permitted maximum.
    /// </summary>
    [Theory]
    [InlineData(StatisticsManager.LevelNumberKey, -5)]
    [InlineData(StatisticsManager.LevelNumberKey, int.MaxValue)]
    [InlineData(StatisticsManager.LevelNumberKey, StatisticsManager.MaxLevelNumber + 1)]
    [InlineData(StatisticsManager.GemsCountKey, -1)]
    public void AStoredCounterOutOfRangeIsKeptAsideAndStartsAgain(string key, int stored)
    {
        // The damaged file must exist before the host opens its store, so the test makes its own
        // folder and hands it over through the options. The paths below use this local, because
        // t.DataDir still names the folder TestHost made for itself.
        var dataDir = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string damaged = $"{{\"int\": {{\"{key}\": {stored}, \"other\": 7}}, \"float\": {{}}, \"string\": {{}}}}";
        File.WriteAllText(Prefs(dataDir), damaged);

        using var t = new TestHost(configure: o => o.DataDir = dataDir);
        var stats = StatisticsManager.Instance!;

        var value = key == StatisticsManager.LevelNumberKey ? stats.CurrentLevelNumberStatistics : stats.GemsCount;
        Assert.Equal(0, value.Value);
        // Only the damaged counter starts again; its undamaged neighbour in the same file keeps
        // its value.
        Assert.Equal(7, CustomPrefs.GetInt("other"));
        var aside = Assert.Single(Directory.GetFiles(dataDir, KeyValueStore.FileName + ".corrupt-*"));
        // The copy set aside must match the damaged text exactly, so that nothing the player had
        // is lost.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.True(t.Host.Log.Contains($"\"{key}\" is {stored}, outside 0..", LogLevel.Warning));
        Assert.True(t.Host.Log.Contains(Prefs(dataDir), LogLevel.Warning));
    }

    /// <summary>
    /// The sum is held at max: 99 + 1 reaches 100 and 100 + 1 stays there. For int.MaxValue - 1
    /// plus 5 a plain int sum would wrap to a negative number before any comparison with the cap.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 100, 6)]
    [InlineData(99, 1, 100, 100)]
    [InlineData(100, 1, 100, 100)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue, int.MaxValue)]
    [InlineData(10, 0, 100, 10)]
    public void CountersStopAtTheirCapInsteadOfOverflowing(int value, int by, int max, int expected) =>
        Assert.Equal(expected, StatisticsManager.Increment(value, by, max));

    [Fact]
    public void EachWonLevelIsOnDiskBeforeItIsReportedWithoutQuitting()
    {
        using var t = new TestHost(configure: o => o.Seed = 2);
        var recorder = PlayRecorder.Install();
        Autoplayer.Install(2);
        t.Host.Boot();
        var analytics = Path.Combine(t.DataDir, "analytics.jsonl");
        int checkedWins = 0;
        for (int won = 1; won <= 3; won++)
        {
            Assert.True(t.Host.StepUntil(() => recorder.LevelsWon >= won, 90f));
            // Read from disk as a crash would leave it: no quit has run.
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Prefs(t.DataDir)));
            int stored = doc.RootElement.GetProperty("int").GetProperty(StatisticsManager.LevelNumberKey).GetInt32();
            // Each completed level adds one line to the analytics file, so the number of matching
            // lines is the number of wins reported so far.
            int reported = File.ReadAllLines(analytics).Count(l => l.Contains("level_completed", StringComparison.Ordinal));
            // Equality in every round shows that the store is written win by win; a save made only
            // at the end would fail at the first win.
            Assert.Equal(won, stored);
            Assert.Equal(won, reported);
            checkedWins++;
        }
        Assert.Equal(3, checkedWins);
    }
}
