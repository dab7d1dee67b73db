/*
 * Boots the game on a chosen level and follows it from the loading scene to a level ready to play.
 * Much of this is read from the host's log, and the last checks read the files left in the data
 * folder.
 */
using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;
using Inkblade.Engine.Publisher;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Core;

public class BootFlowTests
{
    private static ScreenType LastScreenRequest(TestHost t)
    {
        // The latest request wins, and the text after the prefix must be the exact name of a
        // ScreenType or parsing throws; no request at all gives None.
        var text = t.Host.Log.Lines.Select(l => l.Text).LastOrDefault(l => l.StartsWith(ScreenManager.RequestLogPrefix));
        return text is null ? ScreenType.None : Enum.Parse<ScreenType>(text[ScreenManager.RequestLogPrefix.Length..]);
    }

    [Fact]
    public void BootShowsTheLoadingFlowThenTheMainSceneWithTheChosenLevel()
    {
        using var t = new TestHost(startLevel: 2);
        t.Host.Boot();
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
        // Fetched while the loading scene is active, because its progress is read after the main
        // scene has replaced it.
        var bar = t.Host.Scene.FindComponent<VelmoraLoadProgress>()!;

        Assert.True(t.Host.StepUntil(() => SceneManager.ActiveSceneName == "MainScene", 5f));
        Assert.True(PublisherSdk.IsBannerShown);
        Assert.True(bar.CurrentSizeProgress > 0f);
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 1f));

        var level = GameManager.Instance!.CurrentLevel.Value!;
        Assert.Equal("Level02", level.Node.Name);
        Assert.Equal(BaseLevel.State.Initialized, level.CurrentState.Value);
        Assert.Equal(ScreenType.GameScreen, LastScreenRequest(t));
        Assert.True(t.Host.Log.Contains("-----[Velmora]: TrackLevelStarted  level:2"));
        Assert.False(t.Host.Log.Contains("Create singleton : GameManager"));
        Assert.False(t.Host.Log.Contains("More than one awake"));
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(t.Host.Log.Lines, l => l.Text.Contains("No instance of"));

        // Shut down by hand before the scope ends, so that the files are checked as the shutdown
        // leaves them.
        t.Host.Dispose();
        Assert.True(File.Exists(Path.Combine(t.DataDir, AnalyticsLog.FileName)));
        Assert.Contains("\"level_number_statistics\": 1", File.ReadAllText(Path.Combine(t.DataDir, KeyValueStore.FileName)));
    }
}
