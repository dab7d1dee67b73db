/*
 * Sets up a playable dots level for the tests and offers short ways to reach its parts. The
 * constructor copies the content to a scratch folder, overwrites the first level there, starts a
 * host on the copy, lets GameManager create the level and lays a touch surface over the screen.
 * Tests then turn floor points into pixels with Pixel and feed them to the pointer, by hand or
 * through Drag. Dispose stops the host and removes the copy.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Dots;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Dots;

/// <summary>
/// The shipped content with the first catalogue entry replaced by a small dots level: the hero at the origin on a
/// 20 x 20 floor (x −10..10, z −8..12), a wall across z = 5 from x = −3 to 3, four enemies and a chain of three
/// dots. The game flow creates the level; a touch surface covers the screen.
/// </summary>
internal sealed class DotsFixture : IDisposable
{
    public const string LevelJson = """
    {
      "name": "DotsLevel",
      "components": [ { "type": "Level", "fields": { "character": "#hero", "cameraBehaviour": "#rig" } } ],
      "children": [
        { "template": "Templates/Level/CameraRig", "id": "rig" },
        { "template": "Templates/Hero/Hero", "id": "hero" },
        { "template": "Templates/Arena/Ground", "position": [0, 0, 2], "scale": [20, 1, 20] },
        { "template": "Templates/Arena/Wall", "position": [0, 0, 5], "scale": [6, 1, 0.4] },
        { "template": "Templates/Units/Enemy", "name": "E1", "position": [0.5, 0, 1] },
        { "template": "Templates/Units/Enemy", "name": "E2", "position": [-0.5, 0, 3] },
        { "template": "Templates/Units/Enemy", "name": "E3", "position": [3.5, 0, 3] },
        { "template": "Templates/Units/Enemy", "name": "E4", "position": [6.5, 0, 7] },
        { "name": "Chain", "components": [ { "type": "DotsController" }, { "type": "DotsTargetMarkers" } ], "children": [
          { "template": "Templates/Dots/Dot", "name": "D0", "position": [-4, 0, -2] },
          { "template": "Templates/Dots/Dot", "name": "D1", "position": [-6, 0, 8] },
          { "template": "Templates/Dots/Dot", "name": "D2", "position": [-8, 0, 8] }
        ] }
      ]
    }
    """;

    public DotsFixture(bool withSdk = false, string levelJson = LevelJson)
    {
        // Each fixture gets a folder of its own, so tests running side by side do not overwrite
        // each other's level and the shipped content stays as it is.
        var scratch = Path.Combine(Path.GetTempPath(), "inkblade-tests", "content-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(HostOptions.DefaultContentRoot(), scratch);
        // Both files have to be in place before the host is created on this folder and the level
        // is loaded from it.
        File.WriteAllText(Path.Combine(scratch, "Levels", "Level01.json"), levelJson);
        File.WriteAllText(Path.Combine(scratch, "Resources", "LevelDescriptions", "Level01.json"),
            """{ "$type": "LevelDescription", "levelLink": "Levels/Level01", "kind": "Dots" }""");
        ContentRoot = scratch;
        T = new TestHost(scratch);
        if (withSdk)
        {
            VelmoraApp.init();
            T.Host.StepUntil(() => PublisherSdk.IsInitialized, 1f);
        }

        // Number 0 picks the first catalogue entry, the one replaced above.
        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, 0);
        Manager = new Node("GameManager").AddComponent<GameManager>();
        // Level, Chain, Hero and Camera all read the current level, so none of them can be used
        // before this wait is over.
        T.Host.StepUntil(() => Manager.CurrentLevel.Value is not null, 1f);

        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var surface = new Node("TouchSurface", canvas.Node);
        RectTransform.Of(surface).Stretch();
        surface.AddComponent<Image>();
        surface.AddComponent<TouchControllerScreen>();
        // The first physics step tests the chain.
        T.Host.Step(3);
    }

    public TestHost T { get; }
    public string ContentRoot { get; }
    public GameManager Manager { get; }

    public BaseLevel Level => Manager.CurrentLevel.Value!;
    public DotsController Chain => Level.DotsController!;
    public Node Hero => Level.Character!.Node;
    public Camera Camera => Level.CameraBehaviour!.MainCamera!;
    public Dot Dot(int i) => Chain.Dots[i];
    /// <summary>
    /// Counts from 1 to match the names E1 to E4, while Dot counts from 0. It relies on the enemies
    /// being found in the order the level lists them.
    /// </summary>
    public Node Enemy(int i) => Level.Node.GetComponentsInChildren<SimpleEnemy>()[i - 1].Node;

    /// <summary>Screen pixels of a point on the floor.</summary>
    public Vector2 Pixel(float x, float z)
    {
        // Uses the camera as it stands now: a pixel kept across a camera move would point at
        // another place on the floor.
        var p = Camera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses at the first floor point, moves through the rest a frame each, releases at the last pixel.</summary>
    public void Drag(params Vector2[] pixels)
    {
        var pointer = T.Host.Pointer;
        pointer.Down(pixels[0]);
        // Every change of the pointer gets a frame of its own, so the press, each move and the
        // release are seen one after the other. At least one pixel is required.
        T.Host.Step();
        for (int i = 1; i < pixels.Length; i++)
        {
            pointer.Move(pixels[i]);
            T.Host.Step();
        }
        pointer.Up();
        T.Host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder. If the delete still fails
        // with an IOException, the folder stays behind and the test result is not affected.
        T.Dispose();
        try { Directory.Delete(ContentRoot, recursive: true); }
        catch (IOException) { }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
