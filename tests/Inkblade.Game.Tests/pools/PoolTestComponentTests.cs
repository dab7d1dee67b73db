/*
 * Boots the game headless, opens the debug panel and runs its pool actions by name, then checks
 * that the scattered nodes leave their parents in time and that a second round reuses them.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Debugging;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;
using MLPoolManager;

namespace Inkblade.Game.Tests.Pools;

public class PoolTestComponentTests
{
    [Fact]
    public void TheDebugPanelsPoolTestScattersTenOfEachKindAndTakesThemBack()
    {
        using var t = new TestHost();
        t.Host.Boot();
        // The instance may not exist yet while the boot runs, so the wait polls for a current
        // level for up to 5 seconds.
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 5f));
        DebugOptionsPanel.Initialize();
        var test = t.Host.Scene.FindComponent<PoolTest>()!;

        Run("PopTemplates");
        Run("PopAddressables");
        Assert.Equal(10, test.templatesParent!.ChildCount);
        // Unlike the template copies, which are counted at once, these get up to a second to
        // arrive.
        Assert.True(t.Host.StepUntil(() => test.addressablesParent!.ChildCount == 10, 1f));
        Assert.All(test.templatesParent.Children, n => Assert.InRange(n.LocalPosition.X, -10f, 10f));

        // Each goes back after 3 to 10 seconds, and the next round takes the same ones.
        var first = test.templatesParent.Children.ToHashSet();
        t.Host.StepSeconds(10.5f);
        Assert.Equal(0, test.templatesParent.ChildCount);
        Assert.Equal(0, test.addressablesParent!.ChildCount);
        Run("PopTemplates");
        Assert.All(test.templatesParent.Children, n => Assert.Contains(n, first));
    }

    private static void Run(string action) => ((DebugActionOption)DebugPanel.Options.Single(o => o.Name == action)).Run();
}
