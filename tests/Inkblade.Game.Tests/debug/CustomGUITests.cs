using Inkblade.Engine.Core;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Tests.Debug;

public class CustomGUITests
{
    [Fact]
    public void EachRightClickFlipsTheOverlayOnce()
    {
        using var t = new TestHost();
        var gui = new Node("gui").AddComponent<CustomGUI>();
        var companion = gui.Node.GetComponent<GUIDebug>()!;
        int passes = 0;
        CustomGUI.OnDebugGUI += () => passes++;
        t.Host.Step();
        Assert.False(CustomGUI.NeedShowDebugGUI);
        Assert.False(companion.Enabled);

        t.Host.Pointer.RightClick();
        t.Host.Step(5);
        Assert.True(CustomGUI.NeedShowDebugGUI);
        Assert.True(DebugOptionsPanel.IsShown);
        Assert.True(companion.Enabled);
        Assert.True(passes >= 4);

        t.Host.Pointer.RightClick();
        t.Host.Step(2);
        Assert.False(CustomGUI.NeedShowDebugGUI);
        Assert.False(DebugOptionsPanel.IsShown);
        Assert.False(companion.Enabled);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void TheGestureWorksOnlyInDebugBuildsOrWhenForced(bool debugBuild, bool forced, bool opens)
    {
        using var t = new TestHost();
        bool saved = CustomDebug.IsDebugBuild;
        try
        {
            CustomDebug.IsDebugBuild = debugBuild;
            CustomGUI.needShowDebugForced = forced;
            _ = CustomGUI.Instance;

            t.Host.Pointer.RightClick();
            t.Host.Step(2);

            Assert.Equal(opens, CustomGUI.NeedShowDebugGUI);
            Assert.Equal(opens, DebugOptionsPanel.IsShown);
        }
        finally
        {
            CustomDebug.IsDebugBuild = saved;
        }
    }
}
