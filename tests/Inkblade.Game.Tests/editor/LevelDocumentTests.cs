/*
 * Guards the reading and writing of level files against the shipped levels and a set of broken
 * ones. Each shipped level is read, written and read again, and the results are compared; chosen
 * levels are then checked for the kinds, links and stages the reader works out. Broken texts must
 * fail with the file, the JSON path and the problem. Reading needs a ContentLoader from a test
 * host, which resolves the level paths.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Game.Editor;

namespace Inkblade.Game.Tests.Editor;

public class LevelDocumentTests
{
    /// <summary>
    /// One test case per JSON file in the Levels folder, so a newly added level is covered without
    /// touching this class.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal value because the file system promises no order; the cases then run
        // the same on every machine.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AShippedLevelOpenedAndSavedUnchangedSaysWhatItSaidBefore(string name)
    {
        using var t = new TestHost();
        var loader = ContentLoader.Of(t.Host.Loop);
        var file = loader.ToFile("Levels/" + name)!;
        var original = File.ReadAllText(file);

        var doc = LevelFiles.Read(loader, file, original);
        var written = LevelDocumentWriter.Write(doc);

        // The same JSON, member order aside, so the game builds the same level from it…
        Assert.Equal(JsonText.Canonical(JsonText.Parse(original)), JsonText.Canonical(JsonText.Parse(written)));
        // …the loader takes it, and reading it again gives the same document.
        var again = LevelFiles.Read(loader, "written", written);
        Assert.True(doc.SameContent(again));
        // The note is compared with the comment that leads the file, so that comment has to
        // survive the write and the second reading.
        Assert.Equal(LevelDocumentReader.LeadingComment(original), again.Note);
    }

    [Fact]
    public void TheEditorKnowsTheShippedLevelsObjectsByWhatTheyAre()
    {
        using var t = new TestHost();
        var loader = ContentLoader.Of(t.Host.Loop);
        LevelDocument Open(string name) => LevelFiles.Read(loader, name, File.ReadAllText(loader.ToFile("Levels/" + name)!));

        var walkers = Open("Walkers");
        var walker3 = walkers.FindId("walker3")!;
        Assert.Equal(EntryKind.Walker, walker3.Kind);
        // Links hold ids in path order, and each one must lead to a waypoint in the same document.
        Assert.Equal(["c1", "c2", "c3", "c4"], walker3.Links);
        Assert.All(walker3.Links, id => Assert.Equal(EntryKind.Waypoint, walkers.FindId(id)!.Kind));

        var staged = Open("Level07");
        Assert.Equal(3, staged.Stages.Count);
        Assert.Equal(EntryKind.StageCamera, staged.FindId("stageCamera2")!.Kind);
        Assert.Equal(EntryKind.StageFinish, staged.FindId("stageFinish3")!.Kind);
        // Stage is a zero-based index, so 1 means the second stage. The number in an id says
        // nothing about it: hostage2 belongs to stage 0.
        Assert.Equal(1, staged.FindId("enemy1")!.Stage);
        Assert.Equal(0, staged.FindId("hostage2")!.Stage);
        Assert.Equal(2, staged.FindId("hostage3")!.Stage);
        Assert.Equal(new StageEdges(new(0.6f, 0, 41.5f), new(-0.6f, 0, 39.5f), new(0.6f, 0, 40), new(-0.6f, 0, 40)), staged.Stages[1].Edges);

        var portals = Open("Portals");
        Assert.Equal(["gateB"], portals.FindId("gateA")!.Links);
        var lasers = Open("Lasers");
        Assert.Equal(11f, lasers.FindId("shooter")!.Beam);
        var dots = Open("DotsAroundTheWall");
        Assert.Equal(["dot1", "dot2"], dots.OfKind(EntryKind.Dot).Select(d => d.Id!));
        Assert.Equal(new Vector3(4.8f, 0, 0.6f), dots.FindId("dot2")!.Position);
        Assert.Equal(EntryKind.NavMesh, Open("Runners").FindId("nav")!.Kind);
    }

    /// <summary>
    /// Each row gives the text, the exact JSON path and a fragment of the message. The cases run
    /// from invalid syntax and a wrong root, both reported at "$", through a missing level
    /// component and a misspelt template, to a hero reference that is dangling or absent.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"X\", ", "$", "expected valid JSON")]
    [InlineData("[1, 2]", "$", "expected a node entry")]
    [InlineData("{ \"name\": \"X\", \"children\": [] }", "$.components", "not a level")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"Level\", \"fields\": { \"character\": \"#hero\" } } ], \"children\": [ { \"template\": \"Templates/Units/Enemyy\" } ] }", "$.children[0].template", "names no template")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"Level\", \"fields\": { \"character\": \"#nobody\" } } ] }", "$.components[0].fields.character", "does not name a node")]
    [InlineData("{ \"name\": \"X\", \"components\": [ { \"type\": \"Level\" } ] }", "$.components[0].fields.character", "expected \"#id\" of the hero")]
    public void ABrokenLevelFileIsNamedWithItsJsonPathAndProblem(string text, string path, string problem)
    {
        using var t = new TestHost();
        // The text is passed in separately, so the path need not exist; it only serves as the name
        // the exception has to report.
        var ex = Assert.Throws<ContentException>(() => LevelFiles.Read(ContentLoader.Of(t.Host.Loop), "/somewhere/Broken.json", text));
        Assert.Equal("/somewhere/Broken.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }
}
