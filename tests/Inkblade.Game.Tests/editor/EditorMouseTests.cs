/*
 * Exercises the editor from the outside through EditorDriver, in long scenarios where each step
 * builds on the state the one before it left. One goes through placing, editing, undo and saving
 * by mouse and keys, one moves between editor, play test and pause menu, and one opens a broken
 * file. Some setup runs commands directly on the editor where the input itself is not under test.
 * Because the steps depend on each other, reordering them changes what later assertions mean.
 */
using System.Numerics;
using CustomUI;
using Inkblade.Engine.Input;
using Inkblade.Game.Core;
using Inkblade.Game.Editor;

namespace Inkblade.Game.Tests.Editor;

public class EditorMouseTests
{
    [Fact]
    public void TheMouseAndTheKeysPlaceMoveTurnDeleteUndoAndSaveALevel()
    {
        using var d = new EditorDriver();
        Assert.Equal(LevelSourceKind.New, d.Editor.Session!.Source.Kind);

        d.Tap(d.Editor.Ui.PaletteButton(EntryKind.Enemy));
        Assert.Equal(EditorTool.Place, d.Editor.Tool);
        // The palette only arms the Place tool; this second tap puts the enemy down, selects it
        // and falls back to the Select tool.
        d.Tap(d.Pixel(new Vector3(2, 0, 3)));
        var enemy = d.Only(EntryKind.Enemy);
        // The point goes from world to pixel and back onto the ground, so positions are compared
        // with a tolerance and not exactly.
        Assert.Equal(2f, enemy.WorldPosition.X, 0.11f);
        Assert.Equal(3f, enemy.WorldPosition.Z, 0.11f);
        Assert.Equal(enemy.Key, d.Editor.Selected);
        Assert.Equal(EditorTool.Select, d.Editor.Tool);

        // A click without travel selects and leaves it where it is; a drag moves it on the grid.
        var before = enemy.Position;
        d.Tap(d.Pixel(enemy));
        Assert.Equal(before, d.Only(EntryKind.Enemy).Position);
        d.Drag(d.Pixel(enemy), d.Pixel(new Vector3(-1, 0, 5)));
        // Fetched again after the drag so the new position is read from the document, not from the
        // entry held before.
        enemy = d.Only(EntryKind.Enemy);
        Assert.Equal(-1f, enemy.WorldPosition.X, 0.11f);
        Assert.Equal(5f, enemy.WorldPosition.Z, 0.11f);

        d.Scroll(d.Pixel(enemy), 1);
        Assert.Equal(165f, d.Only(EntryKind.Enemy).Yaw);
        // R turns by a quarter: 165 + 90 = 255. That odd angle later shows that undo brings back
        // this very enemy and not a freshly placed one.
        d.Press(Key.R);
        Assert.Equal(255f, d.Only(EntryKind.Enemy).Yaw);

        d.Press(Key.Delete);
        Assert.Empty(d.Doc.OfKind(EntryKind.Enemy));
        d.Press(Key.LeftControl, Key.Z);
        Assert.Equal(255f, d.Only(EntryKind.Enemy).Yaw);
        d.Press(Key.LeftControl, Key.Y);
        Assert.Empty(d.Doc.OfKind(EntryKind.Enemy));
        // Ctrl+Shift+Z must count as redo. Nothing is left to redo here, so the enemy stays
        // deleted; were it taken for a plain Ctrl+Z, the enemy would come back and the check would
        // fail.
        d.Press(Key.LeftControl, Key.LeftShift, Key.Z);
        Assert.Empty(d.Doc.OfKind(EntryKind.Enemy));
        d.Press(Key.LeftControl, Key.Z);
        Assert.Single(d.Doc.OfKind(EntryKind.Enemy));

        // A wall sized by its corner grip.
        d.Tap(d.Editor.Ui.PaletteButton(EntryKind.Wall));
        d.Tap(d.Pixel(new Vector3(0, 0, 8)));
        var wall = d.Only(EntryKind.Wall);
        var grip = Assert.Single(EditorHandle.Of(d.Doc, wall.Key));
        // The wall keeps its centre at (0, 8) while the corner goes to (3, 8.5), so the half sizes
        // 3 and 0.5 give a scale of 6 by 1.
        d.Drag(d.Pixel(grip.Position), d.Pixel(new Vector3(3, 0, 8.5f)));
        Assert.Equal(new Vector3(6, 1, 1), d.Only(EntryKind.Wall).Scale!.Value);

        // Ctrl+S on a new level asks for a name; what is typed becomes a clean file name.
        d.Press(Key.LeftControl, Key.S);
        Assert.True(d.Editor.IsPromptOpen);
        d.Type("Mouse/Made");
        d.Press(Key.Enter);
        Assert.False(d.Editor.IsPromptOpen);
        // The slash is dropped from the typed name, so the level lands directly in the levels
        // folder and not in a subfolder.
        var file = Path.Combine(d.T.DataDir, "levels", "MouseMade.json");
        Assert.True(File.Exists(file), d.Editor.Message);
        Assert.False(d.Editor.Session!.IsDirty);
        Assert.Contains("\"Templates/Units/Enemy\"", File.ReadAllText(file));
        Assert.Contains("saved " + file, d.Editor.Message);
    }

    [Fact]
    public void APlayTestPlaysTheUnsavedLevelAndComesBackToItAndMyLevelsArePlayedFromThePauseMenu()
    {
        using var d = new EditorDriver();
        // One enemy is saved and a second is added afterwards. The count then tells which version
        // is being played: two for the unsaved document, one for the file.
        d.Editor.Run(new PlaceEntry(EntryKind.Enemy, new Vector3(0, 0, 2)));
        d.Editor.Session!.SaveAs(d.Editor.Levels, "Played");
        d.Editor.Run(new PlaceEntry(EntryKind.Enemy, new Vector3(3, 0, 6)));
        Assert.True(d.Editor.Session.IsDirty);

        d.Press(Key.F5);
        Assert.True(d.Editor.IsPlayTesting);
        var game = GameManager.InstanceIfExist!;
        Assert.True(d.T.Host.StepUntil(() => game.CurrentLevel.Value is not null, 3f));
        Assert.Equal("Played", game.UserLevel!.Name);
        Assert.Equal(2, game.CurrentLevel.Value!.Enemies.Count);

        // Tab ends the play test: the played level is torn down, while the session keeps both
        // enemies and stays dirty.
        d.Press(Key.Tab);
        Assert.True(d.Editor.IsOpen);
        Assert.Null(game.CurrentLevel.Value);
        Assert.Null(game.UserLevel);
        Assert.True(d.Editor.Session.IsDirty);
        Assert.Equal(2, d.Doc.OfKind(EntryKind.Enemy).Count());

        // The pause menu: the editor's button leads out, MY LEVELS lists the saved level and plays it.
        d.Press(Key.Escape);
        var menu = d.Loop.Scene.FindComponent<PauseMenu>()!;
        Assert.True(menu.IsOpen);
        Assert.Equal("BACK TO THE GAME", menu.EditorButton.Node.GetComponentInChildren<Inkblade.Engine.UI.Text>()!.Value);
        d.Tap(menu.MyLevelsButton);
        Assert.True(menu.IsMyLevelsOpen);
        Assert.Equal(["Played"], menu.MyLevels.Names);
        menu.MyLevels.Play(0);
        Assert.False(menu.IsOpen);
        Assert.False(d.Editor.IsOpen);
        Assert.True(d.T.Host.StepUntil(() => game.CurrentLevel.Value is not null, 3f));
        Assert.Equal("Played", game.UserLevel!.Name);
        // One enemy, because the list plays the file as saved and not the editor's unsaved
        // document.
        Assert.Single(game.CurrentLevel.Value!.Enemies);
        // Leaving the editor and playing at once builds the one level asked for last.
        d.T.Host.Step(3);
        Assert.Single(d.Loop.Scene.FindComponents<Inkblade.Game.Levels.BaseLevel>());
        // Out of the editor, Escape is the pause menu's again.
        d.Press(Key.Escape);
        Assert.True(menu.IsOpen);
        // The editor kept its unsaved work meanwhile.
        Assert.Equal(2, d.Doc.OfKind(EntryKind.Enemy).Count());
    }

    [Fact]
    public void ABrokenLevelFileIsNamedInTheEditorAndNothingIsLost()
    {
        // Valid up to the second child, whose fields is a number instead of an object; the error
        // must therefore point at children[1].
        const string broken = "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"Level\", \"fields\": { \"character\": \"#hero\" } } ],\n  \"children\": [ { \"template\": \"Templates/Hero/Hero\", \"id\": \"hero\" }, { \"template\": \"Templates/Units/Enemy\", \"fields\": 3 } ] }";
        using var d = new EditorDriver(prepareDataDir: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "levels"));
            File.WriteAllText(Path.Combine(dir, "levels", "Broken.json"), broken);
        });
        // Unsaved work in the open session, there to show that a failed open replaces neither the
        // session nor its document.
        d.Editor.Run(new PlaceEntry(EntryKind.Wall, new Vector3(1, 0, 1)));
        var session = d.Editor.Session;

        d.Editor.OpenAsked("Broken");
        var file = Path.Combine(d.T.DataDir, "levels", "Broken.json");
        Assert.Contains(file + ": $.children[1].fields: expected one of the node keys", d.Editor.Message);
        Assert.Same(session, d.Editor.Session);
        Assert.Single(d.Doc.OfKind(EntryKind.Wall));
        Assert.Equal(broken, File.ReadAllText(file));
    }
}
