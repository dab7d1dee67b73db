/*
 * Checks the values GameSettings gives with and without its stored asset, and the visible area
 * worked out from them. Each test opens its own host before reading GameSettings.Instance, as the
 * instance depends on the content path in force.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Levels;

public class GameSettingsTests
{
    [Fact]
    public void WithoutAStoredAssetTheDesignDefaultsApply()
    {
        using var t = new TestHost();
        // The path must point to the empty folder before the first read of Instance, or the
        // shipped asset would be found and no defaults used.
        GameLoop.Current.Application.ContentPath = t.Scratch("empty-content");

        var s = GameSettings.Instance;

        Assert.True(t.Host.Log.Contains("No instance of GameSettings found, using default values", LogLevel.Warning));
        // An enemy aims at the stopped character in 0.75 to 1.5 s.
        Assert.Equal(0.75f, s.EnemyAimingDuration * s.AimingCoefficient.min);
        Assert.Equal(1.5f, s.EnemyAimingDuration * s.AimingCoefficient.max);
        Assert.Equal((0.05f, 0.5f), (s.FinisherTimeScale, s.FinisherUnslowDuration));
        Assert.Equal((2f, 0.5f), (s.DelayBeforeEnemyShot, s.DelayBeforeOtherEnemiesShot));
        Assert.Equal(0.5f, s.EnemyAimingCurve.Evaluate(0.5f), 3);
        Assert.True(s.IsDefaultCameraEdges);
        Assert.Equal(Vector3.Zero, s.ZMaxEdge);
    }

    [Fact]
    public void ShippedAssetLoadsWithTheSameValues()
    {
        using var t = new TestHost();
        var s = GameSettings.Instance;
        // A missing asset logs a warning, so a log without one shows that these values came from
        // the file.
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal((0.5f, 1f), (s.AimAtStartDelay.min, s.AimAtStartDelay.max));
        Assert.Equal(0.15f, s.TopVisibilityOffset);
    }

    /// <summary>
    /// With TopVisibilityOffset at 0.15 the upper y bound is 1 - 0.15 = 0.85, and a point exactly
    /// on it is outside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.9f, false)]   // 0.9 is not below 0.85
    [InlineData(0.5f, 0.85f, false)]  // bounds are exclusive
    [InlineData(0.5f, 0.05f, false)]
    [InlineData(0.1f, 0.5f, false)]
    [InlineData(0.89f, 0.5f, true)]
    public void VisibleAreaExcludesTheMargins(float x, float y, bool visible)
    {
        using var t = new TestHost();
        Assert.Equal(visible, GameSettings.Instance.IsInsideVisibleArea(new Vector2(x, y)));
    }
}
