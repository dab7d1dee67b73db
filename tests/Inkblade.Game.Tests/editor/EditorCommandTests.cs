/*
 * Tests the level editor's commands on a document held in memory. Commands run through a
 * CommandHistory, which changes its LevelDocument, keeps the steps for undo and redo and knows
 * whether the level differs from the saved one. Entries are found by number keys, which commands
 * take, or by text ids such as "enemy1", which links between entries hold. Where a whole level has
 * to be compared, the tests compare its written text, so any difference that would reach the file
 * counts.
 */
using System.Numerics;
using Inkblade.Game.Editor;

namespace Inkblade.Game.Tests.Editor;

public class EditorCommandTests
{
    private static (LevelDocument Doc, CommandHistory History) Fresh()
    {
        var doc = LevelDocument.NewLevel("Test");
        return (doc, new CommandHistory(doc));
    }

    private static int Place(CommandHistory h, EntryKind kind, float x, float z)
    {
        var place = new PlaceEntry(kind, new Vector3(x, 0, z));
        h.Run(place);
        // The key is read after the run, since the entry is created by running the command.
        return place.PlacedKey;
    }

    private static string Snapshot(LevelDocument doc) => LevelDocumentWriter.Write(doc);

    /// <summary>
    /// Expects the command to be turned down with the level untouched, and returns the reason.
    /// Execute also returns false, but with no reason, for a step that changes nothing, so this is
    /// only for commands that are really refused.
    /// </summary>
    private static string Refusal(CommandHistory h, EditorCommand c)
    {
        var before = Snapshot(h.Document);
        Assert.False(h.Execute(c, out var refusal));
        Assert.Equal(before, Snapshot(h.Document));
        return refusal!;
    }

    /// <summary>Every step undone takes the level back exactly, and redone brings it forward exactly.</summary>
    [Fact]
    public void EveryCommandUndoesAndRedoesExactly()
    {
        var (doc, h) = Fresh();
        // Each step is a function, not a finished command, because later ones look up entries that
        // earlier ones create: FindId("enemy1") finds nothing until the first step has run.
        var steps = new List<Func<EditorCommand>>
        {
            () => new PlaceEntry(EntryKind.Enemy, new(2.04f, 0, 3.01f)),
            () => new PlaceEntry(EntryKind.Walker, new(-3, 0, 5)),
            () => new PlaceEntry(EntryKind.Portal, new(-4, 0, -2)),
            () => new PlaceEntry(EntryKind.Runner, new(4, 0, 9)),
            () => new PlaceEntry(EntryKind.Hole, new(3, 0, -1)),
            () => new PlaceEntry(EntryKind.Dot, new(1, 0, 1)),
            () => new PlaceEntry(EntryKind.SnapZone, new(0, 0, -3)),
            () => new PlaceEntry(EntryKind.Barrel, new(2, 0, 6)),
            () => new PlaceEntry(EntryKind.Wind, new(0, 0, 4)),
            () => new MoveEntry(doc.Hero.Key, new(1, 0, -8)),
            () => new RotateEntry(doc.FindId("enemy1")!.Key, 90),
            () => new RotateEntry(doc.FindId("wind1")!.Key, 45),
            () => new ResizeEntry(doc.First(EntryKind.Ground)!.Key, 16, 34),
            () => new AddWaypoint(doc.FindId("walker1")!.Key, new(-3, 0, 9)),
            () => new LinkEntries(doc.FindId("plate1")!.Key, doc.FindId("barrel1")!.Key),
            () => new AddStage(),
            () => new AddStage(),
            () => new MoveEntry(doc.FindId("stageCamera2")!.Key, new(1, 0, 42)),
            () => new SetStageEdges(1, -2, 2, 39, 45),
            () => new MoveStage(1, -1),
            () => new RemoveStage(0),
            () => new DeleteEntry(doc.FindId("walker1")!.Key),
            () => new DeleteEntry(doc.FindId("gate1")!.Key),
            () => new DeleteEntry(doc.FindId("dot1")!.Key),
            () => new SetLevelNote("Cut them all."),
        };
        var states = new List<string> { Snapshot(doc) };
        foreach (var step in steps)
        {
            h.Run(step());
            states.Add(Snapshot(doc));
            // A step that changed nothing would not enter the history, and from there on the undo
            // count would no longer match the list of states.
            Assert.NotEqual(states[^2], states[^1]);
        }
        // There is one state more than there are steps, so the walk back starts at Count - 2, the
        // state before the last step.
        for (int i = states.Count - 2; i >= 0; i--)
        {
            Assert.True(h.Undo());
            Assert.Equal(states[i], Snapshot(doc));
        }
        Assert.False(h.Undo());
        for (int i = 1; i < states.Count; i++)
        {
            Assert.True(h.Redo());
            Assert.Equal(states[i], Snapshot(doc));
        }
        Assert.False(h.Redo());
    }

    [Fact]
    public void PlacingGivesEachKindWhatItNeedsToPlay()
    {
        var (doc, h) = Fresh();
        var walker = doc.Find(Place(h, EntryKind.Walker, -3.04f, 4.96f))!;
        // The given point is rounded to the grid: (-3.04, 4.96) becomes (-3, 5).
        Assert.Equal(new Vector3(-3, 0, 5), walker.Position);
        // A walker comes with two waypoints, linked by id in walking order, and the first lies
        // where the walker stands.
        Assert.Equal(2, walker.Links.Count);
        Assert.Equal(walker.Position, doc.FindId(walker.Links[0])!.Position);

        var gate = doc.Find(Place(h, EntryKind.Portal, 0, 0))!;
        var partner = doc.FindId(gate.Links[0])!;
        // One command places two portals, each linked to the other.
        Assert.Equal([gate.Id!], partner.Links);

        Place(h, EntryKind.Runner, 2, 8);
        var nav = Assert.Single(doc.OfKind(EntryKind.NavMesh));
        // The first runner brings a nav mesh along, and the level's own fields have to name it by
        // id.
        Assert.Contains($"\"_navMesh\": \"#{nav.Id}\"", doc.LevelFields);
        Assert.Contains("\"areaSize\": [14, 30]", nav.Extra);

        Place(h, EntryKind.Hole, 3, 0);
        Assert.Contains("\"layer\": 15", doc.First(EntryKind.Floor)!.Extra);
        Assert.Contains("\"layer\": 15", doc.First(EntryKind.Ground)!.Extra);

        Place(h, EntryKind.Bullet, 1, 1);
        // Placed at height 0, a bullet is lifted to 1.1, unlike the walker above, which stays on
        // the floor.
        Assert.Equal(1.1f, doc.First(EntryKind.Bullet)!.WorldPosition.Y);

        Place(h, EntryKind.Dot, 1, 2);
        // A dot needs a chain to belong to, so placing the first one creates it.
        Assert.Single(doc.OfKind(EntryKind.DotsChain));
        Assert.Contains("\"DotsController\"", LevelDocumentWriter.Write(doc));
    }

    [Fact]
    public void MovingKeepsTheLevelTogether()
    {
        var (doc, h) = Fresh();
        h.Run(new MoveEntry(doc.Hero.Key, new Vector3(2.02f, 5, -9)));
        // The height of 5 is dropped and x is rounded to 2. The floor entry moves along with the
        // hero.
        Assert.Equal(new Vector3(2, 0, -9), doc.Hero.Position);
        Assert.Equal(doc.Hero.Position, doc.First(EntryKind.Floor)!.Position);

        int enemy = Place(h, EntryKind.Enemy, 0, 3);
        h.Run(new AddStage());
        h.Run(new AddStage());
        Assert.Equal(0, doc.Find(enemy)!.Stage);
        // The arena grows to hold the second stage, and the runners' grid would follow the ground.
        var ground = doc.First(EntryKind.Ground)!;
        Assert.True(ground.WorldPosition.Z + ground.Scale!.Value.Z / 2 >= 56);

        h.Run(new MoveEntry(enemy, new Vector3(0, 0, 41)));
        // A unit belongs to the stage it stands in: at z = 3 that is stage 0, at z = 41 stage 1.
        Assert.Equal(1, doc.Find(enemy)!.Stage);

        var camera = doc.FindId(doc.Stages[1].CameraId)!;
        var edges = doc.Stages[1].Edges!.Value;
        h.Run(new MoveEntry(camera.Key, camera.WorldPosition + new Vector3(1, 0, 2)));
        // A stage's edges move with its camera, here by 1 in x and 2 in z.
        Assert.Equal(edges.MinX + 1, doc.Stages[1].Edges!.Value.MinX, 3);
        Assert.Equal(edges.MaxZ + 2, doc.Stages[1].Edges!.Value.MaxZ, 3);
    }

    [Fact]
    public void StagesAreAddedOrderedAndRemovedWithTheirUnits()
    {
        var (doc, h) = Fresh();
        int a = Place(h, EntryKind.Enemy, 0, 3);
        h.Run(new AddStage());
        h.Run(new AddStage());
        int b = Place(h, EntryKind.Hostage, 0, 40);
        Assert.Equal((0, 1), (doc.Find(a)!.Stage, doc.Find(b)!.Stage));
        var secondCamera = doc.Stages[1].CameraId;

        h.Run(new MoveStage(1, -1));
        Assert.Equal(secondCamera, doc.Stages[0].CameraId);
        // The units keep their stage, whose number has changed: the former second stage is now
        // number 0.
        Assert.Equal((1, 0), (doc.Find(a)!.Stage, doc.Find(b)!.Stage));
        Assert.Contains("it is the first stage", Refusal(h, new MoveStage(0, -1)));

        h.Run(new RemoveStage(0));
        Assert.Single(doc.Stages);
        Assert.Null(doc.FindId(secondCamera));
        // Removing a stage takes its camera but not its units: the hostage is still found and now
        // belongs to the stage that is left.
        Assert.Equal((0, 0), (doc.Find(a)!.Stage, doc.Find(b)!.Stage));
        h.Run(new RemoveStage(0));
        // With no stage left the units carry -1, and the written level has no stage list at all.
        Assert.Equal((-1, -1), (doc.Find(a)!.Stage, doc.Find(b)!.Stage));
        Assert.DoesNotContain("currentStages", LevelDocumentWriter.Write(doc));
    }

    [Fact]
    public void DeletingTakesWhatBelongsAndRefusesWhatTheLevelNeeds()
    {
        var (doc, h) = Fresh();
        var walker = doc.Find(Place(h, EntryKind.Walker, 0, 4))!;
        h.Run(new AddWaypoint(walker.Key, new Vector3(0, 0, 8)));
        int gate = Place(h, EntryKind.Portal, -3, 0);
        int plate = Place(h, EntryKind.SnapZone, 2, -2);
        int barrel = Place(h, EntryKind.Barrel, 3, 3);
        h.Run(new LinkEntries(plate, barrel));
        Assert.Equal(["barrel1"], doc.Find(plate)!.Links);

        // Links 0 and 1 are the waypoints the walker came with, so index 2 is the one added above.
        var waypoint = doc.FindId(doc.FindId("walker1")!.Links[2])!;
        h.Run(new DeleteEntry(waypoint.Key));
        Assert.Equal(2, doc.FindId("walker1")!.Links.Count);
        h.Run(new DeleteEntry(walker.Key));
        Assert.Empty(doc.OfKind(EntryKind.Waypoint));
        h.Run(new DeleteEntry(gate));
        Assert.Empty(doc.OfKind(EntryKind.Portal));
        h.Run(new DeleteEntry(barrel));
        // Deleting a linked target clears the link to it and leaves the snap zone in place; a
        // walker or a portal takes its partners along.
        Assert.Empty(doc.Find(plate)!.Links);

        Assert.Contains("needs its hero", Refusal(h, new DeleteEntry(doc.Hero.Key)));
        h.Run(new AddStage());
        Assert.Contains("remove the stage instead", Refusal(h, new DeleteEntry(doc.FindId(doc.Stages[0].StartId)!.Key)));
        Assert.Contains("does not turn", Refusal(h, new RotateEntry(doc.First(EntryKind.Ground)!.Key, 90)));
        Assert.Contains("has no size", Refusal(h, new ResizeEntry(doc.Hero.Key, 3, 3)));
    }

    [Fact]
    public void AnObjectNamedByJsonTheEditorKeepsAsWrittenIsNotDeleted()
    {
        var doc = LevelDocumentReader.Read("""
            { "name": "T", "components": [ { "type": "Level", "fields": { "character": "#hero", "withTutorial": true, "tutorialPoints": ["#tip"] } } ],
              "children": [ { "template": "Templates/Hero/Hero", "id": "hero" }, { "name": "Tutorial", "id": "tip", "position": [0, 0, 1] } ] }
            """, "T.json");
        var h = new CommandHistory(doc);
        // The tutorial points are kept as plain text, so the editor cannot take "#tip" out of
        // them. Deleting the object would leave that name pointing at nothing, hence the refusal.
        Assert.Contains("named by the level's own fields", Refusal(h, new DeleteEntry(doc.FindId("tip")!.Key)));
    }

    [Fact]
    public void PortalsPairAnewAndSnapZonesToggleTheirTargets()
    {
        var (doc, h) = Fresh();
        var a = doc.Find(Place(h, EntryKind.Portal, -4, 0))!;
        var b = doc.FindId(a.Links[0])!;
        var c = doc.Find(Place(h, EntryKind.Portal, 4, 0))!;
        var d = doc.FindId(c.Links[0])!;
        h.Run(new LinkEntries(a.Key, c.Key));
        Assert.Equal([c.Id!], doc.Find(a.Key)!.Links);
        Assert.Equal([a.Id!], doc.Find(c.Key)!.Links);
        // A portal has one partner at a time, so pairing a with c leaves both former partners
        // without a link.
        Assert.Empty(doc.Find(b.Key)!.Links);
        Assert.Empty(doc.Find(d.Key)!.Links);

        int plate = Place(h, EntryKind.SnapZone, 0, -3);
        int crate = Place(h, EntryKind.FrozenCrate, 1, 2);
        h.Run(new LinkEntries(plate, crate));
        Assert.Single(doc.Find(plate)!.Links);
        // The same command a second time takes the link away again.
        h.Run(new LinkEntries(plate, crate));
        Assert.Empty(doc.Find(plate)!.Links);
        Assert.Contains("sets off barrels", Refusal(h, new LinkEntries(plate, a.Key)));
    }

    [Fact]
    public void TheHistoryKnowsWhenTheLevelDiffersFromTheSavedOne()
    {
        var (_, h) = Fresh();
        Assert.False(h.IsDirty);
        Place(h, EntryKind.Enemy, 0, 0);
        Assert.True(h.IsDirty);
        h.MarkSaved();
        Assert.False(h.IsDirty);
        h.Undo();
        Assert.True(h.IsDirty);
        h.Redo();
        // Redo returns to the step that was saved, so the level counts as unchanged again.
        Assert.False(h.IsDirty);
        h.Undo();
        Place(h, EntryKind.Wall, 1, 1);
        // There is one step in the history, as there was when saving, but a different one:
        // comparing the number of steps alone would wrongly call the level saved.
        Assert.True(h.IsDirty);
        // A step that changes nothing is not a step.
        Assert.False(h.Execute(new MoveEntry(h.Document.Hero.Key, h.Document.Hero.WorldPosition), out var refusal));
        Assert.Null(refusal);
        // The move to where the hero already stands was not recorded, so undo still offers the
        // wall.
        Assert.Equal("place wall", h.UndoLabel);
    }
}
