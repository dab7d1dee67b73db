/*
 * Checks when a unit counts as visible, with the remote setting switched on or off. WithRemote
 * writes the setting to a temporary file, builds the fixture on it and waits for the publisher
 * SDK, so the value is loaded before a unit is asked.
 */
using System.Numerics;
using Inkblade.Engine.Publisher;
using Inkblade.Game.Core;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Units;

public class VisibilityTests
{
    private static UnitFixture WithRemote(int visibilityCheck)
    {
        // The random name keeps tests running side by side from overwriting or deleting each
        // other's file.
        var path = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"game_settings\": {\"isVisibilityCheckEnabled\": " + visibilityCheck + "}}");
        var f = new UnitFixture(o => o.RemoteConfigPath = path);
        VelmoraApp.init();
        // Initialisation takes some frames, so the host is stepped until it reports done, for at
        // most 2 seconds. A timeout fails here and not later as a puzzling visibility result.
        Assert.True(f.H.StepUntil(() => PublisherSdk.IsInitialized, 2f));
        // Read once at start-up; the file is not needed afterwards.
        File.Delete(path);
        return f;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.9f, false)]   // above 1 − topVisibilityOffset (0.85)
    [InlineData(0.5f, 0.84f, true)]
    [InlineData(0.5f, 0.04f, false)]  // below bottomVisibilityOffset (0.05)
    [InlineData(0.09f, 0.5f, false)]  // inside the side margin (0.1)
    [InlineData(0.91f, 0.5f, false)]
    [InlineData(0.89f, 0.14f, true)]
    public void VisibleOnlyInsideTheViewportMargins(float x, float y, bool visible)
    {
        using var f = WithRemote(1);
        var unit = f.Spawn<Hostage>("Templates/Units/Hostage", Vector3.Zero);
        var depth = 10f;
        // Works backwards from the wanted viewport point to a world position 10 units from the
        // camera, so x and y are tested directly whatever the camera's angle.
        unit.Node.Position = f.Camera.ViewportToWorldPoint(new Vector3(x, y, depth));
        Assert.Equal(visible, unit.IsVisible());
    }

    [Fact]
    public void WithTheRemoteCheckOffEveryUnitIsVisibleEvenWithoutACamera()
    {
        using var f = WithRemote(0);
        var unit = f.Spawn<Hostage>("Templates/Units/Hostage", new Vector3(500, 0, -500));
        // Initialises a second time to replace the camera that Spawn passed in. The far-off
        // position would fail a real check, so true can come just from the setting being off.
        unit.Initialize(f.Character, null!, null!);
        Assert.True(unit.IsVisible());
    }

    [Fact]
    public void WithTheCheckOnAUnitWithoutACameraIsNotVisible()
    {
        using var f = WithRemote(1);
        var unit = f.Spawn<Hostage>("Templates/Units/Hostage", Vector3.Zero);
        unit.Initialize(f.Character, null!, null!);
        Assert.False(unit.IsVisible());
    }
}
