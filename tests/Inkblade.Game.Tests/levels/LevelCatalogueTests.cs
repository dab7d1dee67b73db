/*
 * Checks how LevelManager picks a level from its catalogue by the stored level number, and how a
 * remote JSON order can replace that catalogue. The number lives in StatisticsManager and is read
 * and written through Store and Stored, so a test must open a TestHost before using them. The
 * remote tests also point the content path at a scratch folder of descriptions, since the names in
 * the order are looked up there.
 */
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Levels;

public class LevelCatalogueTests
{
    /// <summary>
    /// The entries have names but no levelLink: enough to test numbers and order, but no level can
    /// be created from them.
    /// </summary>
    private static LevelManager Catalogue(params string[] names)
    {
        var db = new LevelsDataBase();
        foreach (var n in names) db.dataBase.Levels.Add(new LevelDescription { AssetName = n });
        return new LevelManager { levelsDataBase = db };
    }

    private static void Store(int n) => StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value = n;
    private static int Stored => StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value;

    /// <summary>
    /// The index is the remainder by the five entries: 12 gives 2 and 5 gives 0. Reading it must
    /// leave the stored number as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(12, 2)]
    public void StoredNumberWrapsRoundTheCatalogue(int stored, int index)
    {
        using var t = new TestHost();
        var catalogue = Catalogue("A", "B", "C", "D", "E");
        Store(stored);
        Assert.Equal(index, catalogue.CurrentLevelIndex);
        Assert.Equal(stored, Stored);
    }

    /// <summary>
    /// Only zero jumps, to the last index, 4. Other numbers just drop by one and are not wrapped
    /// into the catalogue, so 23 becomes 22 and not 2.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(7, 6)]
    [InlineData(23, 22)]
    public void PreviousStepsBackOrJumpsToTheLastEntryFromZero(int stored, int expected)
    {
        using var t = new TestHost();
        var catalogue = Catalogue("A", "B", "C", "D", "E");
        Store(stored);
        catalogue.SetPrevLevel();
        Assert.Equal(expected, Stored);
    }

    [Fact]
    public void WithoutADataBaseNextAndPreviousDoNothingButFinishStillAdvances()
    {
        using var t = new TestHost();
        var empty = new LevelManager();
        Store(3);
        empty.SetNextLevel();
        empty.SetPrevLevel();
        Assert.Equal(3, Stored);
        Assert.False(empty.TryCreateCurrentLevel(out var none));
        Assert.Null(none);

        // This static call needs no catalogue: it raises the stored number from 3 to 4 even though
        // SetNextLevel left it alone.
        Assert.Equal(ScreenType.ResultScreen, LevelManager.GetFinishScreenForCurrentLevelAndSetNext());
        Assert.Equal(4, Stored);
    }

    [Fact]
    public void EntryWithoutATemplateCreatesNothingAndOneWithATemplateIsRemembered()
    {
        using var t = new TestHost();
        var catalogue = Catalogue("Empty");
        // Added second, so the untouched stored number selects "Empty" first, and Store(1) then
        // selects this one.
        catalogue.levelsDataBase!.dataBase.Levels.Add(new LevelDescription { AssetName = "Real", levelLink = Template.Load("Levels/Level03") });

        Assert.False(catalogue.TryCreateCurrentLevel(out var none));
        Assert.Null(none);

        Store(1);
        Assert.True(catalogue.TryCreateCurrentLevel(out var level));
        Assert.Same(level, catalogue.CurrentLevel);
        Assert.Equal("Level03", level!.Node.Name);
        // The level is created as a root node, with no parent to carry or dispose it.
        Assert.Null(level.Node.Parent);
    }

    /// <summary>
    /// Returns the content root, not the folder itself, because the caller sets it as ContentPath.
    /// The files hold only a type, so an entry's name can come only from its file name. Without
    /// names the folder exists but is empty.
    /// </summary>
    private static string DescriptionsFolder(TestHost t, params string[] names)
    {
        var root = t.Scratch("content");
        var folder = Path.Combine(root, "Resources", LevelsDataBase.DescriptionsFolder);
        Directory.CreateDirectory(folder);
        foreach (var n in names) File.WriteAllText(Path.Combine(folder, n + ".json"), """{ "$type": "LevelDescription" }""");
        return root;
    }

    private static string[] Order(LevelManager m) => m.levelsDataBase!.dataBase.Levels.Select(d => d.AssetName).ToArray();

    /// <summary>
    /// Repeats are kept, so one description can fill several places. An order that can't be parsed,
    /// or that leaves no known name, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"LevelsSerializable": ["B", "A", "B"]}""", "B,A,B")]
    [InlineData("""{"LevelsSerializable": ["X", "A"]}""", "A")]          // unknown names are skipped
    [InlineData("""{"LevelsSerializable": ["X"]}""", "D1,D2,D3,D4,D5")] // nothing known: built-in stays
    [InlineData("""{"LevelsSerializable": ["b"]}""", "D1,D2,D3,D4,D5")] // names are case-sensitive
    [InlineData("""{"LevelsSerializable": []}""", "D1,D2,D3,D4,D5")]
    [InlineData("""{"LevelsSerializable": ["A"]""", "D1,D2,D3,D4,D5")]  // malformed
    [InlineData("""["A"]""", "D1,D2,D3,D4,D5")]
    [InlineData("", "D1,D2,D3,D4,D5")]
    [InlineData(null, "D1,D2,D3,D4,D5")]
    public void RemoteOrderReplacesTheCatalogueOnlyWhenItNamesKnownDescriptions(string? json, string expected)
    {
        using var t = new TestHost();
        GameLoop.Current.Application.ContentPath = DescriptionsFolder(t, "A", "B");
        var catalogue = Catalogue("D1", "D2", "D3", "D4", "D5");

        catalogue.ApplyRemotes(json);

        Assert.Equal(expected.Split(','), Order(catalogue));
    }

    [Fact]
    public void RemoteOrderChangesWhichEntryAStoredNumberSelectsWithoutTouchingTheNumber()
    {
        using var t = new TestHost();
        GameLoop.Current.Application.ContentPath = DescriptionsFolder(t, "A", "B");
        var catalogue = Catalogue("D1", "D2", "D3", "D4", "D5");
        Store(4);
        Assert.Equal("D5", Order(catalogue)[catalogue.CurrentLevelIndex]);

        catalogue.ApplyRemotes("""{"LevelsSerializable": ["B", "A", "B"]}""");

        // The number 4 picked the last of five entries before. With three entries it wraps to 4 -
        // 3 = 1, which is the "A" in the middle.
        Assert.Equal("A", Order(catalogue)[catalogue.CurrentLevelIndex]);
        Assert.Equal(4, Stored);
    }

    [Fact]
    public void RemoteOrderIsIgnoredWhenTheFolderHasNoDescriptions()
    {
        using var t = new TestHost();
        GameLoop.Current.Application.ContentPath = DescriptionsFolder(t);
        var catalogue = Catalogue("D1");
        // "A" would be a valid name in the other tests; here it has no file, so the built-in entry
        // stays.
        catalogue.ApplyRemotes("""{"LevelsSerializable": ["A"]}""");
        Assert.Equal(new[] { "D1" }, Order(catalogue));
    }

    [Fact]
    public void SerializerWritesTheNamesInCatalogueOrder()
    {
        var db = new LevelsDataBase.DataBase();
        db.Levels.Add(new LevelDescription { AssetName = "B" });
        // A description of another type is written by name alone, just like the first.
        db.Levels.Add(new BonusLevelDescription { AssetName = "A" });

        Assert.True(new JsonLevelsDataBaseSerializer().Serialize(db, out var json));
        Assert.Equal("""{"LevelsSerializable":["B","A"]}""", json);
    }
}
