/*
 * Checks how layer names and ignored pairs are loaded from Layers.json, first with the project's
 * table and then with missing or broken ones. Both tests read the result through LayerMask and the
 * current physics world after a host has been created.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.PhysicsTests;

public class PhysicsLayersTests
{
    [Fact]
    public void ProjectTableNamesLayersAndIgnoresPairs()
    {
        using var host = PhysicsFixture.Host();
        int avoid = LayerMask.NameToLayer("AvoidGroundObstacle"), hole = LayerMask.NameToLayer("HoleGround");
        Assert.False(GameLoop.Current.Physics.Layers.LayersCollide(avoid, hole));
        // Asked in both orders, because an ignored pair must hold whichever layer comes first.
        Assert.False(GameLoop.Current.Physics.Layers.LayersCollide(hole, avoid));
        Assert.True(GameLoop.Current.Physics.Layers.LayersCollide(avoid, LayerMask.NameToLayer("Floor")));
        Assert.Equal("Wall", LayerMask.LayerToName(LayerMask.NameToLayer("Wall")));
        // Enemies is layer 10 and Wall is layer 20; an unknown name adds no bit.
        Assert.Equal((1 << 10) | (1 << 20), LayerMask.GetMask("Enemies", "Wall", "NoSuchLayer"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData(null, "not found")]
    [InlineData("{ not json", "expected valid JSON")]
    [InlineData("{ \"layers\": { \"A\": 3, \"B\": 3 } }", "index 3 is already")]
    [InlineData("{ \"layers\": { \"A\": 3 }, \"ignoredCollisions\": [[\"A\", \"Z\"]] }", "unknown layer \"Z\"")]
    [InlineData("[]", "expected an object")]
    public void MissingOrBrokenTableFallsBackToDefaultWithAWarning(string? json, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("inkblade-layers-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Resources"));
            // A null case leaves the folder without the file.
            if (json is not null) File.WriteAllText(Path.Combine(dir.FullName, "Resources", "Layers.json"), json);
            using var host = new HeadlessHost(new HostOptions { ContentRoot = dir.FullName });
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
            // A faulty table is dropped whole: "A" stays unknown even where its own entry is valid
            // and only the ignored pair is wrong.
            Assert.Equal(-1, LayerMask.NameToLayer("A"));
            Assert.True(GameLoop.Current.Physics.Layers.LayersCollide(3, 5));
            var warning = Assert.Single(host.Log.Lines);
            Assert.Contains("Layers.json", warning.Text);
            Assert.Contains(reason, warning.Text);
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            dir.Delete(true);
        }
    }
}
