/*
 * Tests the debug options through a running TestHost. One test writes gravity through DebugOptions
 * and reads it back from the physics settings, while the other starts a level, fills the debug
 * panel and runs one of its actions.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Debugging;
using Inkblade.Engine.Physics;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Tests.Debug;

public class DebugOptionsTests
{
    [Fact]
    public void GravityOptionChangesOnlyTheVerticalComponent()
    {
        using var t = new TestHost();
        GameLoop.Current.Physics.Gravity = new Vector3(1, -9.81f, 2);

        DebugOptions.Current.Gravity = -20f;

        Assert.Equal(new Vector3(1, -20, 2), GameLoop.Current.Physics.Gravity);
        Assert.Equal(-20f, DebugOptions.Current.Gravity);
    }

    [Fact]
    public void PanelListsTheOptionsByCategoryAndItsNextLevelActionMovesOn()
    {
        using var t = new TestHost();
        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, 0);
        var manager = new Node("GameManager").AddComponent<GameManager>();
        t.Host.StepUntil(() => manager.CurrentLevel.Value is not null, 1f);
        DebugOptionsPanel.Initialize();
        // Called twice on purpose: were the options registered again, the lookups by name would
        // find two matches and the count of 18 would be off.
        DebugOptionsPanel.Initialize();

        var drawing = Assert.Single(DebugPanel.Options, o => o.Name == "DrawingTimeScale");
        Assert.Equal("Timescale", drawing.Category);
        Assert.Equal(18, DebugPanel.Options.Count);

        var next = (DebugActionOption)DebugPanel.Options.Single(o => o.Name == "NextLevel");
        next.Run();
        t.Host.Step(2);

        // Level number 0 was saved above, so one move gives number 1 and Level02; the log line
        // counts from one.
        Assert.Equal("Level02", manager.CurrentLevel.Value!.Node.Name);
        Assert.Equal(1, StatisticsManager.Instance!.CurrentLevelNumberStatistics.Value);
        Assert.True(t.Host.Log.Contains("-----[Velmora]: TrackLevelStarted  level:2"));
    }
}
