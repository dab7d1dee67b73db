using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Control;

/// <summary>
/// The shipped content with the first catalogue level replaced by a small arena built from the level
/// templates: floor, camera rig, the hero at the origin, a wall across z = 3 and a canopy that the camera ray to
/// (-2, 0, -2) meets before the floor. The game flow creates the level; the touch surface covers the screen.
/// </summary>
internal sealed class ControlFixture : IDisposable
{
    public const string LevelJson = """
    {
      "name": "DrawLevel",
      "components": [ { "type": "Level", "fields": { "character": "#hero", "cameraBehaviour": "#rig" } } ],
      "children": [
        { "template": "Templates/Level/DrawingFloor", "id": "floor" },
        { "template": "Templates/Level/CameraRig", "id": "rig" },
        { "name": "Hero", "id": "hero", "components": [ { "type": "MainCharacter" } ] },
        { "name": "Wall", "layer": 20, "position": [0, 0.5, 3],
          "components": [ { "type": "BoxCollider", "fields": { "Size": [8, 1, 0.4] } } ] },
        { "template": "Templates/Arena/Pit", "position": [-6, 0, -3], "scale": [2, 1, 2] },
        { "name": "Canopy", "position": [-1.84, 2, -4.24],
          "components": [ { "type": "BoxCollider", "fields": { "Size": [1, 0.2, 1] } } ] }
      ]
    }
    """;

    public ControlFixture(bool withSdk = false)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "inkblade-tests", "content-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(HostOptions.DefaultContentRoot(), scratch);
        File.WriteAllText(Path.Combine(scratch, "Levels", "Level01.json"), LevelJson);
        ContentRoot = scratch;
        T = new TestHost(scratch);
        if (withSdk)
        {
            VelmoraApp.init();
            T.Host.StepUntil(() => PublisherSdk.IsInitialized, 1f);
        }

        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, 0);
        Manager = new Node("GameManager").AddComponent<GameManager>();
        T.Host.StepUntil(() => Manager.CurrentLevel.Value is not null, 1f);

        var canvas = new Node("Canvas").AddComponent<Canvas>();
        var surface = new Node("TouchSurface", canvas.Node);
        RectTransform.Of(surface).Stretch();
        surface.AddComponent<Image>();
        Touch = surface.AddComponent<TouchControllerScreen>();
        T.Host.Step();
    }

    public TestHost T { get; }
    public string ContentRoot { get; }
    public GameManager Manager { get; }
    public TouchControllerScreen Touch { get; }

    public BaseLevel Level => Manager.CurrentLevel.Value!;
    public DrawingFloor Floor => Level.Node.GetComponentInChildren<DrawingFloor>()!;
    public Camera Camera => Level.CameraBehaviour!.MainCamera!;

    /// <summary>Screen pixels of a point on the floor.</summary>
    public Vector2 Pixel(float x, float z)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Down at the first point, one move per frame through the rest, up at the last.</summary>
    public void Stroke(params Vector2[] floorPoints)
    {
        var pointer = T.Host.Pointer;
        pointer.Down(Pixel(floorPoints[0].X, floorPoints[0].Y));
        T.Host.Step();
        for (int i = 1; i < floorPoints.Length; i++)
        {
            pointer.Move(Pixel(floorPoints[i].X, floorPoints[i].Y));
            T.Host.Step();
        }
        pointer.Up();
        T.Host.Step();
    }

    public void Dispose()
    {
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
