/*
 * Copies the shipped content into a temporary folder, damages one or two files in the copy, boots
 * the game on it and checks how the fault is reported. The constructor makes the copy and Dispose
 * deletes it, so a test has to finish its edits before it calls Boot, which creates the host on
 * that folder. Boot hands back the host, which the test disposes, and a recorder of the levels
 * played and won. A fault confined to one level has to be logged and survived, while a catalogue
 * with no level left to build has to end the game.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Game.Autoplay;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Core;

/// <summary>Content that cannot be used is named with its file and JSON path, and the game never sits waiting on it.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, and the GUID gives each
    /// instance its own folder, so one test's damage can't reach another.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "inkblade-tests", "broken-" + Guid.NewGuid().ToString("N"));

    public BrokenContentTests() => CopyDirectory(HostOptions.DefaultContentRoot(), _content);

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why the file calls below are
    /// written with their full name.
    /// </summary>
    private string File(string relative) => Path.Combine(_content, relative.Replace('/', Path.DirectorySeparatorChar));

    private void Edit(string relative, Func<string, string> change)
    {
        var path = File(relative);
        var before = System.IO.File.ReadAllText(path);
        var after = change(before);
        // Replace returns the text unchanged when the pattern isn't found. Without this check, a
        // reformatted content file would leave the test running on intact content.
        Assert.NotEqual(before, after);
        System.IO.File.WriteAllText(path, after);
    }

    /// <summary>
    /// Keeps the first half of the bytes, rounded down (101 bytes become 50), so the JSON breaks
    /// off before its outermost bracket is closed.
    /// </summary>
    private static void Truncate(string path) =>
        System.IO.File.WriteAllBytes(path, System.IO.File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]);

    /// <summary>Boots the copied content and steps until a level is in play or the game has stopped.</summary>
    private (TestHost T, PlayRecorder Recorder) Boot(bool autoplay = false)
    {
        var t = new TestHost(_content);
        // The recorder and the autoplayer go in before Boot, so they are in place when the first
        // level arrives.
        var recorder = PlayRecorder.Install();
        if (autoplay) Autoplayer.Install(1);
        t.Host.Boot();
        // The result is dropped on purpose of the caller's checks: after ten seconds with neither
        // outcome Boot still returns, and the test's own assertions fail. InstanceIfExist allows
        // for frames in which there is no manager yet.
        t.Host.StepUntil(() => t.Host.Application.IsQuitRequested
            || Inkblade.Game.Core.GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 10f);
        return (t, recorder);
    }

    public static TheoryData<string, string> SkippedLevels => new()
    {
        // The broken file's edit, then what the error must say after the file's name.
        { "empty level", "Levels/Level01.json: $.components: expected a \"Level\" component" },
        { "description without its level", "Resources/LevelDescriptions/Level01.json: $.levelLink: expected the level template" },
    };

    [Theory]
    [MemberData(nameof(SkippedLevels))]
    public void ALevelThatCannotBeBuiltIsNamedAndSkippedForTheNextOne(string fault, string message)
    {
        // The first string of the theory data picks the edit. One case leaves the level file
        // without components, the other leaves a description that has its type but no levelLink.
        if (fault == "empty level") System.IO.File.WriteAllText(File("Levels/Level01.json"), "{}");
        else System.IO.File.WriteAllText(File("Resources/LevelDescriptions/Level01.json"), "{ \"$type\": \"LevelDescription\" }");

        var (t, recorder) = Boot();
        using (t)
        {
            // The expected text is written with forward slashes, while the log uses the platform's
            // separator, so it is converted before the search.
            Assert.Contains(t.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(message.Replace('/', Path.DirectorySeparatorChar), StringComparison.Ordinal));
            Assert.True(t.Host.Log.Contains("level 1 (Level01) cannot be built and is skipped", LogLevel.Error));
            Assert.False(t.Host.Application.IsQuitRequested);
            // Single also proves that Level01 was never recorded as a level in play before being
            // skipped.
            Assert.Equal("Level02", Assert.Single(recorder.Levels).Name);
            // Played as the second level of the catalogue, so a win moves on to the third.
            Assert.Equal(1, Inkblade.Game.Core.StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
        }
    }

    [Fact]
    public void WithNoLevelLeftToBuildTheGameStopsWithCodeOneAndOneLine()
    {
        // Damaging the hero's template, and no level file, makes every catalogue entry fail for
        // the same reason.
        Truncate(File("Templates/Figures/Hero.json"));

        var (t, recorder) = Boot();
        using (t)
        {
            Assert.True(t.Host.Application.IsQuitRequested, "the game waits with nothing to play");
            Assert.Equal(1, t.Host.Application.ExitCode);
            Assert.Empty(recorder.Levels);
            Assert.Contains(t.Host.Log.Lines, l => l.Level == LogLevel.Error
                && l.Text.Contains(Path.Combine("Templates", "Figures", "Hero.json") + ": $: expected valid JSON", StringComparison.Ordinal));
            // Taking the last line means that nothing may be logged after the closing message.
            var last = t.Host.Log.Lines[^1];
            Assert.Equal("the game cannot go on: no level of the catalogue can be built (see the errors above)", last.Text);
        }
    }

    [Fact]
    public void AnEnemyListedTwiceInAStageIsNamedAndTheStageStillEnds()
    {
        // The list becomes enemy1, enemy2, enemy1. The repeat sits at index 2 and its first
        // mention at index 0, which are the two paths the error has to name.
        Edit("Levels/Level05.json", s => s.Replace("\"#enemy1\",\n       \"#enemy2\"", "\"#enemy1\",\n       \"#enemy2\",\n       \"#enemy1\"", StringComparison.Ordinal));
        // Puts Level05 in the first catalogue slot, so the autoplayer starts on the edited level
        // and need not win others first.
        Edit("Resources/LevelsDataBase.json", s => s.Replace("\"Resources/LevelDescriptions/Level01\",", "\"Resources/LevelDescriptions/Level05\",", StringComparison.Ordinal));

        var (t, recorder) = Boot(autoplay: true);
        using (t)
        {
            Assert.True(t.Host.Log.Contains(Path.Combine("Levels", "Level05.json")
                + ": $.components[0].fields.currentStages[0].stageEnemies[2]: \"Enemy\" is already listed at currentStages[0].stageEnemies[0]", LogLevel.Error));
            Assert.True(t.Host.StepUntil(() => recorder.LevelsWon >= 1, 120f), "the stage never ended");
            Assert.Equal("Level05", recorder.Levels[0].Name);
        }
    }

    [Fact]
    public void AnAnimatorTransitionOfTheWrongShapeIsNamedAndTheLevelIsPlayed()
    {
        // The replacement is still valid JSON but has the wrong shape, a list of three numbers
        // where an object belongs. It therefore tests the shape check and not the parser.
        Edit("Animations/Hero.json", s => s.Replace("{\"from\": \"Any\", \"to\": \"PrepareForRun\", \"when\": [\"PrepareForRun\"], \"fade\": 0.08}", "[1, 2, 3]", StringComparison.Ordinal));

        var (t, recorder) = Boot(autoplay: true);
        using (t)
        {
            Assert.True(t.Host.Log.Contains(Path.Combine("Animations", "Hero.json") + ": $.transitions[0]: expected an object for Transition, got a list of 3", LogLevel.Error));
            Assert.True(t.Host.StepUntil(() => recorder.LevelsWon >= 1, 60f));
        }
    }

    public void Dispose()
    {
        // A file still held open raises IOException. Swallowing it leaves a folder behind in the
        // temporary directory but doesn't turn a passed test into a failed one.
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Calls itself for each subfolder. File.Copy is used without overwrite and throws if the
    /// target exists, so the destination has to be a fresh folder.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) System.IO.File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
