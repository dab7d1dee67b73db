/*
 * Checks where an editing session's work ends up: in an autosave, in the player's own levels, or
 * in the catalogue's files when a working copy allows it. Sessions are made directly on documents
 * and sources, without the editor's screen, and work on folders below the test's data or temp
 * directory wherever something is written. The last test hands a session's text to the running
 * game and follows it until the level is left again.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Game.Editor;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Editor;

public class EditorSessionTests
{
    [Fact]
    public void UnsavedWorkSurvivesInTheAutosaveOfItsOwnLevelAndSavingClearsIt()
    {
        using var t = new TestHost();
        var loader = ContentLoader.Of(t.Host.Loop);
        var levels = new UserLevels(t.DataDir);
        var session = EditorRoundTripTests.BuildLevel();
        Assert.True(session.Autosave(levels));
        // Returns false when there is nothing new to write, so repeated calls on an unchanged
        // level do no work.
        Assert.False(session.Autosave(levels), "nothing changed since the last autosave");
        // Work on another level has an autosave of its own.
        var other = new EditorSession(LevelDocument.NewLevel("Other"), LevelSource.NewLevel("Other"));
        other.History.Run(new PlaceEntry(EntryKind.Wall, new Vector3(1, 0, 1)));
        Assert.True(other.Autosave(levels));

        // The next start finds each where a crash left it, still marked unsaved; unnamed, the latest.
        var recovered = EditorSession.Recover(levels, loader, session.Source, out var message);
        Assert.NotNull(recovered);
        Assert.True(recovered.IsDirty);
        Assert.True(session.Document.SameContent(recovered.Document));
        Assert.Equal(session.Source, recovered.Source);
        Assert.Contains("recovered unsaved changes of Built", message);
        // Without a source the newest autosave wins, which is the other level because it was
        // autosaved last.
        Assert.True(other.Document.SameContent(EditorSession.Recover(levels, loader, null, out _)!.Document));

        session.SaveAs(levels, "Built");
        // Asked with a new source equal to the one the level had before it was saved: saving must
        // clear the autosave kept under that earlier identity, while the other level's stays.
        Assert.Null(EditorSession.Recover(levels, loader, LevelSource.NewLevel("Built"), out message));
        Assert.Null(message);
        Assert.NotNull(EditorSession.Recover(levels, loader, other.Source, out _));
    }

    /// <summary>
    /// Only the row with both conditions true is allowed: a folder named without git, or git
    /// without a named folder, is refused.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void OnlyAContentFolderNamedOnTheCommandLineInAWorkingCopyIsWritten(bool named, bool underGit, bool allowed)
    {
        // A new random folder for each case, so a .git made for one case cannot be seen by
        // another.
        var root = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N"));
        var content = Path.Combine(root, "game", "content");
        Directory.CreateDirectory(content);
        // The .git folder sits two levels above the content folder, so the lookup has to walk up
        // through the parents.
        if (underGit) Directory.CreateDirectory(Path.Combine(root, ".git"));
        try
        {
            Assert.Equal(allowed, WorkingCopy.Allows(named ? content : null, content));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void ACatalogueLevelIsSavedIntoTheContentOnlyInAWorkingCopy()
    {
        using var t = new TestHost();
        var loader = ContentLoader.Of(t.Host.Loop);
        var levels = new UserLevels(t.DataDir);
        var shipped = loader.ToFile("Levels/Level02")!;
        var before = File.ReadAllText(shipped);

        var session = new EditorSession(LevelFiles.Read(loader, shipped, before), new LevelSource(LevelSourceKind.Catalogue, "Level02", shipped));
        session.History.Run(new PlaceEntry(EntryKind.Barrel, new Vector3(1, 0, 1)));
        Assert.False(session.CanSaveInPlace(workingCopy: false));
        // Outside a working copy a plain Save is refused with an exception; SaveAs still works and
        // writes a copy among the player's levels.
        Assert.Throws<EditRefusedException>(() => session.Save(levels, workingCopy: false));
        var copy = session.SaveAs(levels, "Level02");
        // The shipped file must be untouched, and the added barrel must be in the copy alone.
        Assert.Equal(before, File.ReadAllText(shipped));
        Assert.Contains("ExplosiveBarrel", File.ReadAllText(copy));

        // A working copy of the content: the catalogue's own file is written, whole.
        var work = Path.Combine(t.DataDir, "work");
        Directory.CreateDirectory(Path.Combine(work, "Levels"));
        var file = Path.Combine(work, "Levels", "Level02.json");
        File.WriteAllText(file, before);
        var edited = new EditorSession(LevelFiles.Read(loader, file, before), new LevelSource(LevelSourceKind.Catalogue, "Level02", file));
        edited.History.Run(new PlaceEntry(EntryKind.Barrel, new Vector3(1, 0, 1)));
        Assert.True(edited.CanSaveInPlace(workingCopy: true));
        Assert.Equal(file, edited.Save(levels, workingCopy: true));
        Assert.True(edited.Document.SameContent(LevelFiles.Read(loader, file, File.ReadAllText(file))));
        Assert.False(File.Exists(file + ".tmp"));
    }

    /// <summary>
    /// The first description already has a note, with escaped quotes, spread over several lines;
    /// the second has none and fills one line. Between them they cover replacing a note and adding
    /// one.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"$type\": \"LevelDescription\",\n  \"levelName\": \"Spread Out\",\n  \"note\": \"old \\\"one\\\"\",\n  \"ideas\": [\"walls\"]\n}\n")]
    [InlineData("{ \"$type\": \"LevelDescription\", \"levelName\": \"Spread Out\", \"ideas\": [\"walls\"] }")]
    public void ACatalogueLevelsNoteIsWrittenBackIntoItsDescriptionInAWorkingCopy(string description)
    {
        using var t = new TestHost();
        var loader = ContentLoader.Of(t.Host.Loop);
        var work = Path.Combine(t.DataDir, "work");
        Directory.CreateDirectory(work);
        var file = Path.Combine(work, "Level02.json");
        var descriptionFile = Path.Combine(work, "Level02.description.json");
        File.Copy(loader.ToFile("Levels/Level02")!, file);
        File.WriteAllText(descriptionFile, description);
        // SourceFile tells the session which description file to write the note to; the link is
        // made through Description below.
        var entry = new BaseLevelDescription { note = "old", SourceFile = descriptionFile };
        var session = new EditorSession(LevelFiles.Read(loader, file, File.ReadAllText(file)), new LevelSource(LevelSourceKind.Catalogue, "Level02", file)) { Description = entry };

        // Holds both an apostrophe and double quotes, so wrong escaping would show when the file
        // is parsed.
        session.History.Run(new SetLevelNote("Three spread out: the stroke's \"bend\""));
        session.Save(new UserLevels(t.DataDir), workingCopy: true);

        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(descriptionFile));
        Assert.Equal("Three spread out: the stroke's \"bend\"", written.RootElement.GetProperty("note").GetString());
        Assert.Equal("Spread Out", written.RootElement.GetProperty("levelName").GetString());
        // Member order matters here: the type marker must still come first, and the other members
        // must keep their values.
        Assert.Equal("$type", written.RootElement.EnumerateObject().First().Name);
        Assert.Equal("walls", written.RootElement.GetProperty("ideas")[0].GetString());
        Assert.Equal(entry.note, session.Document.Note);
        // Looks at the raw text, since parsing would hide it: the apostrophe is written as itself
        // and not as a unicode escape.
        Assert.Contains("the stroke's", File.ReadAllText(descriptionFile));
    }

    [Fact]
    public void AnOwnLevelPlaysThroughTheGameFlowWithoutMovingTheCatalogue()
    {
        using var t = new TestHost();
        t.Host.Boot();
        // Waits for the game's own first level, so the stored number is read once the normal flow
        // is under way.
        Assert.True(t.Host.StepUntil(() => Inkblade.Game.Core.GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 5f));
        var game = Inkblade.Game.Core.GameManager.InstanceIfExist!;
        var stats = Inkblade.Game.Core.StatisticsManager.Instance!;
        int stored = stats.CurrentLevelNumberStatistics.Value;

        var session = EditorRoundTripTests.BuildLevel();
        bool left = false;
        game.PlayUserLevel(new UserLevel("Own", "Own (unsaved)", session.Text) { Left = () => left = true });
        // CurrentLevel alone could still be the catalogue level that was running, so UserLevel is
        // asked for as well.
        Assert.True(t.Host.StepUntil(() => game.CurrentLevel.Value is { } l && game.UserLevel is not null, 3f));
        var level = game.CurrentLevel.Value!;
        Assert.Equal(2, level.Enemies.Count);

        // The states are set by hand to finish the level without playing it; a finished own level
        // must leave the catalogue's stored level number alone.
        level.CurrentState.Value = BaseLevel.State.GamePlay;
        level.CurrentState.Value = BaseLevel.State.Finish;
        Assert.Equal(stored, stats.CurrentLevelNumberStatistics.Value);
        // After an own level has finished, asking for the current level leaves it instead of
        // building another: the Left callback runs and both references are cleared.
        game.CreateCurrentLevel();
        t.Host.Step(2);
        Assert.True(left);
        Assert.Null(game.UserLevel);
        Assert.Null(game.CurrentLevel.Value);
    }
}
