/*
 * Tests the stored preferences on three levels: CustomPrefs itself, the typed properties built on
 * it, and the file that the store is saved to. Setters change only the store in memory, while Save
 * and the delete calls write the file, so the tests check the file's existence and text separately
 * from the values read back. Unreadable stored values have to give the caller's default, log a
 * warning and leave the stored text alone.
 */
using System.Text.Json;
using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Core;

public class PersistenceTests
{
    private static string PrefsFile(TestHost t) => Path.Combine(t.DataDir, KeyValueStore.FileName);

    [Fact]
    public void FreshInstallationStartsAtLevelZeroWithoutTheRatePrompt()
    {
        using var t = new TestHost();
        var stats = StatisticsManager.Instance!;
        Assert.Equal(0, stats.CurrentLevelNumberStatistics.Value);
        Assert.False(stats.RateUsWasShown.Value);
        // Reading the defaults must not create the key, so a fresh installation can still be told
        // from a stored level 0.
        Assert.False(CustomPrefs.HasKey(StatisticsManager.LevelNumberKey));
    }

    /// <summary>
    /// The second argument says whether a default of true is passed, not which default. A missing
    /// key gives that default or false, while a stored 0 stays false even when the default is true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]                              // missing, plain read
    [InlineData(null, true, true)]                                // missing, default given
    [InlineData(CustomPrefs.BOOL_UNDEF_INT_VALUE, true, true)]    // 1010 reads as missing
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(5, true, false)]                                  // anything else is false
    public void BooleansTellAMissingKeyFromAStoredFalse(int? stored, bool defaultValue, bool expected)
    {
        using var t = new TestHost();
        if (stored is int v) CustomPrefs.SetInt("flag", v);

        bool read = defaultValue ? CustomPrefs.GetBool("flag", true) : CustomPrefs.GetBool("flag");

        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void DatesKeepTheirInstantAndKind(DateTimeKind kind)
    {
        using var t = new TestHost();
        // The added ticks are 0.1234567 s, a fraction finer than a millisecond, so a format that
        // rounds would fail the comparison of ticks.
        var when = new DateTime(2024, 2, 29, 13, 45, 7, kind).AddTicks(1234567);

        CustomPrefs.SetDate("when", when);
        var back = CustomPrefs.GetDate("when", DateTime.MinValue);

        Assert.Equal(when.Ticks, back.Ticks);
        Assert.Equal(kind, back.Kind);
        long raw = long.Parse(CustomPrefs.GetString("when"), System.Globalization.CultureInfo.InvariantCulture);
        // The kind sits in the top two bits. Local is 2 and sets the sign bit, so the value is
        // shifted as unsigned; a signed shift would give -2.
        long kindBits = (long)((ulong)raw >> 62);
        Assert.Equal(kind switch { DateTimeKind.Utc => 1, DateTimeKind.Local => 2, _ => 0 }, kindBits);
    }

    [Fact]
    public void UnreadableDateGivesTheDefaultWithAMessageNamingTheStore()
    {
        using var t = new TestHost();
        CustomPrefs.SetString("when", "yesterday");
        var fallback = new DateTime(2000, 1, 1);

        Assert.Equal(fallback, CustomPrefs.GetDate("when", fallback));
        Assert.True(t.Host.Log.Contains(PrefsFile(t), LogLevel.Warning));
        // The bad text is still there after the read, so falling back to the default doesn't
        // destroy what was stored.
        Assert.Equal("yesterday", CustomPrefs.GetString("when"));
    }

    [Fact]
    public void PersistedValueWritesOnChangeOnlyAndIsReadBackAfterASave()
    {
        using (var t = new TestHost())
        {
            var level = StatisticsManager.Instance!.CurrentLevelNumberStatistics;
            var seen = new List<int>();
            // Subscribing reports the current value at once, which is the 0 at the start of the
            // expected list. The equal assignment adds nothing and the 3 adds one entry.
            using var sub = level.Subscribe(seen.Add);

            level.Value = 0;  // equal: no write, no notice
            Assert.False(CustomPrefs.HasKey(StatisticsManager.LevelNumberKey));
            level.Value = 3;
            Assert.Equal(new[] { 0, 3 }, seen);
            Assert.Equal(3, CustomPrefs.GetInt(StatisticsManager.LevelNumberKey));
            Assert.False(File.Exists(PrefsFile(t)));  // written to the store, not yet to disk

            StatisticsManager.Instance!.RateUsWasShown.Value = true;
            // Has to run before the file is read and before the second host is made, because both
            // see only what is on disk.
            CustomPrefs.Save();

            using var json = JsonDocument.Parse(File.ReadAllText(PrefsFile(t)));
            Assert.Equal(3, json.RootElement.GetProperty("int").GetProperty("level_number_statistics").GetInt32());
            // The flag is kept among the integers as 1, in the same section as the level number.
            Assert.Equal(1, json.RootElement.GetProperty("int").GetProperty("rate_us_was_shown").GetInt32());

            // A second host on the same folder starts where this one stopped.
            var dataDir = t.DataDir;
            using var again = new Inkblade.Engine.Hosting.HeadlessHost(new Inkblade.Engine.Hosting.HostOptions { DataDir = dataDir });
            Assert.Equal(3, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
            Assert.True(StatisticsManager.Instance!.RateUsWasShown.Value);
        }
    }

    [Fact]
    public void DeletingSavesAtOnceWhileSettersDoNot()
    {
        using var t = new TestHost();
        CustomPrefs.SetInt("a", 1);
        CustomPrefs.SetInt("b", 2);
        Assert.False(File.Exists(PrefsFile(t)));

        CustomPrefs.DeleteKey("a");
        // Deleting one key writes the whole store, so "b" reaches the disk here although Save was
        // never called.
        Assert.DoesNotContain("\"a\"", File.ReadAllText(PrefsFile(t)));
        Assert.Contains("\"b\"", File.ReadAllText(PrefsFile(t)));

        CustomPrefs.SetInt("c", 3);
        CustomPrefs.DeleteAll();
        Assert.DoesNotContain("\"b\"", File.ReadAllText(PrefsFile(t)));
        // "c" was set but never saved, so DeleteAll has to clear the values in memory as well as
        // the file.
        Assert.False(CustomPrefs.HasKey("c"));
    }

    /// <summary>
    /// A record compares by value, so the equality checks below compare name and gems and not
    /// references.
    /// </summary>
    public sealed record Profile(string name, int gems);

    [Fact]
    public void JsonAndEnumValuesRoundTripAndBadJsonKeepsTheStoredText()
    {
        using var t = new TestHost();
        var profile = new JsonSerializePrefsProperty<Profile>("profile", new Profile("new", 0));
        profile.Value = new Profile("ada", 7);
        var mode = new EnumPrefsProperty<DateTimeKind>("mode", DateTimeKind.Unspecified);
        mode.Value = DateTimeKind.Local;

        // Fresh property objects with defaults that differ from the stored values show that the
        // result comes from the store and not from the object that wrote it.
        Assert.Equal(new Profile("ada", 7), new JsonSerializePrefsProperty<Profile>("profile", new Profile("new", 0)).Value);
        Assert.Equal(DateTimeKind.Local, new EnumPrefsProperty<DateTimeKind>("mode", DateTimeKind.Utc).Value);

        CustomPrefs.SetString("profile", "{not json");
        Assert.Equal(new Profile("new", 0), new JsonSerializePrefsProperty<Profile>("profile", new Profile("new", 0)).Value);
        Assert.Equal("{not json", CustomPrefs.GetString("profile"));
        Assert.True(t.Host.Log.Contains("\"profile\"", LogLevel.Warning));
    }
}
