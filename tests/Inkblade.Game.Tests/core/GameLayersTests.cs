/*
 * Checks how GameLayers turns layer names into bit masks by way of the project's layer table. One
 * test covers the plain bit check, one compares the masks with the indices that LayerMask gives
 * under the default content, and one runs on a table with an unusable entry. The masks follow the
 * host that is current, so a host has to be created before they are read.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Testing;
using Inkblade.Game.Core;

namespace Inkblade.Game.Tests.Core;

public class GameLayersTests
{
    /// <summary>
    /// C# uses only the low five bits of an int shift count, so layer 41 tests the same bit as
    /// layer 9 (41 - 32). Layer 31 is the sign bit, whose mask is int.MinValue, and an empty mask
    /// matches no layer.
    /// </summary>
    [Theory]
    [InlineData(9, 1 << 9, true)]
    [InlineData(9, 1 << 8, false)]
    [InlineData(41, 1 << 9, true)]
    [InlineData(31, int.MinValue, true)]
    [InlineData(0, 0, false)]
    public void CheckLayerTestsTheLayersBitModulo32(int layer, int mask, bool expected) =>
        Assert.Equal(expected, GameLayers.CheckLayer(layer, mask));

    [Fact]
    public void MasksComeFromTheProjectLayerTable()
    {
        using var host = new HeadlessHost();
        Assert.Equal(10, LayerMask.NameToLayer("Enemies"));
        Assert.Equal(1024, GameLayers.EnemiesLayer);
        var masks = new (int Mask, string Name)[]
        {
            (GameLayers.UiLayer, GameLayers.UI), (GameLayers.StaticLayer, GameLayers.STATIC),
            (GameLayers.DynamicLayer, GameLayers.DYNAMIC), (GameLayers.IgnoreRaycast, GameLayers.IGNORE_RAYCAST),
            (GameLayers.VehicleLayer, GameLayers.VEHICLE), (GameLayers.GroundLayer, GameLayers.GROUND),
            (GameLayers.ObstacleLayer, GameLayers.OBSTACLE), (GameLayers.DeadlyLayer, GameLayers.DEADLY),
            (GameLayers.HoleGround, GameLayers.HOLE_GROUND), (GameLayers.EnemiesLayer, GameLayers.ENEMIES),
            (GameLayers.EnemyAnimationLayer, GameLayers.ENEMY_ANIMATION), (GameLayers.DeathLayer, GameLayers.DEATH),
            (GameLayers.AvoidGround, GameLayers.AVOID_GROUND), (GameLayers.WallLayer, GameLayers.WALL),
            (GameLayers.VehicleColliderEnvironmentsLayer, GameLayers.VEHICLE_COLLIDER_ENVIRONMENTS),
        };
        foreach (var (mask, name) in masks)
        {
            int index = LayerMask.NameToLayer(name);
            // This has to come before the mask check: with an index of -1, 1 << -1 is 1 << 31, the
            // same value a missing name gets, and the comparison would pass.
            Assert.True(index >= 0, $"\"{name}\" is missing from Layers.json");
            Assert.Equal(1 << index, mask);
        }
        // Every mask is a different layer.
        Assert.Equal(masks.Length, masks.Select(m => m.Mask).Distinct().Count());
    }

    [Fact]
    public void AMissingNameGetsBit31AndABrokenTableIsReportedNotThrown()
    {
        var dir = Directory.CreateTempSubdirectory("inkblade-layers-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Resources"));
            File.WriteAllText(Path.Combine(dir.FullName, "Resources", "Layers.json"), "{ \"layers\": { \"Wall\": 40 } }");
            // Wall is given 40, outside the 0 to 31 an int mask can hold, and Enemies isn't listed
            // at all. Both end up with bit 31, but the log has to name the bad entry. The host is
            // disposed at the end of the try block, before the folder is deleted.
            using var host = new HeadlessHost(new HostOptions { ContentRoot = dir.FullName });
            Assert.Equal(int.MinValue, GameLayers.WallLayer);
            Assert.Equal(int.MinValue, GameLayers.EnemiesLayer);
            Assert.Contains(host.Log.Lines, l => l.Text.Contains("Layers.json") && l.Text.Contains("layers.Wall"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
