/*
 * Builds levels with the editor's commands, without any mouse, and checks that they survive saving
 * and reading and that AutoplayCheck judges them properly. BuildLevel is shared with the session
 * tests, so its contents are relied on there as well. The checks cover the four outcomes won,
 * lost, cancelled and failed, and each is waited for before its report is read.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Game.Editor;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Editor;

public class EditorRoundTripTests
{
    /// <summary>
    /// An upper limit for a check to finish, not a delay; running past it fails the test.
    /// </summary>
    private static readonly TimeSpan CheckTime = TimeSpan.FromMinutes(4);

    /// <summary>
    /// The content folder lying next to the test binaries, which the autoplay checks load from.
    /// </summary>
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A small level built the way the mouse builds one: place, move, turn, size, delete, undo.</summary>
    internal static EditorSession BuildLevel()
    {
        var session = new EditorSession(LevelDocument.NewLevel("Built"), LevelSource.NewLevel("Built"));
        var h = session.History;
        int Place(EntryKind kind, float x, float z)
        {
            // The key is taken once the command has run, and the later move, turn, resize and
            // delete commands address the entry by it.
            var c = new PlaceEntry(kind, new Vector3(x, 0, z));
            h.Run(c);
            return c.PlacedKey;
        }
        int first = Place(EntryKind.Enemy, 0, 0);
        h.Run(new MoveEntry(first, new Vector3(-1.5f, 0, 1)));
        int second = Place(EntryKind.Enemy, 2.5f, 5);
        h.Run(new RotateEntry(second, 30));
        int wall = Place(EntryKind.Wall, 3.5f, 1.5f);
        h.Run(new ResizeEntry(wall, 3, 0.5f));
        Place(EntryKind.Hostage, -4.5f, 6);
        Place(EntryKind.Gem, 0.5f, 2.5f);
        int stray = Place(EntryKind.Barrel, 5, -5);
        h.Run(new DeleteEntry(stray));
        // Undo takes back only this last placement, so the barrel stays deleted. What remains is
        // two enemies, a wall, a hostage and a gem; the own-level test in EditorSessionTests
        // counts those two enemies.
        int undone = Place(EntryKind.Pit, 0, -3);
        h.Undo();
        Assert.Null(session.Document.Find(undone));
        return session;
    }

    [Fact]
    public void ALevelBuiltByTheEditorsCommandsIsSavedReadBackTheSameAndWonByTheBuiltInPlayer()
    {
        using var t = new TestHost();
        var session = BuildLevel();
        var levels = new UserLevels(t.DataDir);

        // The slashes, dots and exclamation mark are dropped and the space is kept, giving "My
        // FirstLevel". A typed name thus cannot lead out of the levels folder.
        var file = session.SaveAs(levels, "My First/../Level!");
        Assert.Equal(Path.Combine(t.DataDir, "levels", "My FirstLevel.json"), file);
        Assert.False(session.IsDirty);
        Assert.Equal(["My FirstLevel"], levels.List());
        Assert.False(File.Exists(file + ".tmp"));

        var back = LevelFiles.TryOpen(ContentLoader.Of(t.Host.Loop), file, out var problem);
        Assert.Null(problem);
        Assert.True(session.Document.SameContent(back!), "the level read back differs from the one saved");
        // Compares the text as well as the content: writing the level that was read back must
        // reproduce the file exactly.
        Assert.Equal(File.ReadAllText(file), LevelDocumentWriter.Write(back!));

        using var check = AutoplayCheck.Start(new UserLevel("My FirstLevel", file, File.ReadAllText(file)), ContentRoot);
        Assert.True(check.Wait(CheckTime), "the check did not finish");
        var report = check.Report;
        // Asserted as a condition, so that a failure prints the report's description and not just
        // two outcome names.
        Assert.True(report.Outcome == CheckOutcome.Won, report.Describe());
        Assert.InRange(report.Attempts, 1, check.MaxAttempts);
    }

    [Fact]
    public void ALevelTheBuiltInPlayerCannotWinIsLostAndACheckCanBeCancelledOrFail()
    {
        // An enemy boxed in by walls: the stroke cuts the other one, the boxed one shoots, the level starts again.
        var session = new EditorSession(LevelDocument.NewLevel("Boxed"), LevelSource.NewLevel("Boxed"));
        var h = session.History;
        h.Run(new PlaceEntry(EntryKind.Enemy, new Vector3(0, 0, 4)));
        h.Run(new PlaceEntry(EntryKind.Enemy, new Vector3(-4, 0, -1)));
        // Each tuple is x, z, width and depth. The walls stand 1.5 before and behind the enemy at
        // (0, 4) and 1.8 to either side; a gap between them could make the level winnable and
        // break the expected loss.
        foreach (var (x, z, w, d) in new[] { (0f, 2.5f, 4f, 0.5f), (0f, 5.5f, 4f, 0.5f), (-1.8f, 4f, 0.5f, 3f), (1.8f, 4f, 0.5f, 3f) })
        {
            var wall = new PlaceEntry(EntryKind.Wall, new Vector3(x, 0, z));
            h.Run(wall);
            h.Run(new ResizeEntry(wall.PlacedKey, w, d));
        }
        // Two attempts are enough to show that a lost level is tried again, and they keep a check
        // that cannot succeed short.
        using (var lost = AutoplayCheck.Start(new UserLevel("Boxed", "Boxed (unsaved)", session.Text), ContentRoot, maxAttempts: 2))
        {
            Assert.True(lost.Wait(CheckTime), "the check did not finish");
            Assert.True(lost.Report.Outcome == CheckOutcome.Lost, lost.Report.Describe());
            Assert.Equal(2, lost.Report.Attempts);
            Assert.Contains("LOST", lost.Report.Describe());
        }

        using (var cancelled = AutoplayCheck.Start(new UserLevel("Boxed", "Boxed (unsaved)", session.Text), ContentRoot))
        {
            // Cancelling must still bring the check to an end, so Wait returns true and the report
            // says Cancelled.
            cancelled.Cancel();
            Assert.True(cancelled.Wait(CheckTime));
            Assert.Equal(CheckOutcome.Cancelled, cancelled.Report.Outcome);
        }

        // Gives both enemies a template that does not exist. The check reports Failed with the
        // source name and JSON path in its problem, and Start does not throw.
        var broken = session.Text.Replace("Templates/Units/Enemy", "Templates/Units/Nobody");
        using var failed = AutoplayCheck.Start(new UserLevel("Boxed", "/levels/Boxed.json", broken), ContentRoot);
        Assert.True(failed.Wait(CheckTime));
        Assert.Equal(CheckOutcome.Failed, failed.Report.Outcome);
        Assert.Contains("/levels/Boxed.json: $.children", failed.Report.Problem);
    }
}
