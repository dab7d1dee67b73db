/*
 * Follows the start of the game through LoadingScreen: it waits for the publisher SDK, applies the
 * remote settings and the start level, then loads the main scene. The tests add the component to a
 * bare node or boot the whole host, and step until the scene or a quit request appears. WithRemote
 * supplies a remote configuration file, which has to be set before the host is created. The
 * loading bar is tested separately by calling Advance directly, without frames.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Publisher;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Tests.Core;

public class LoadingScreenTests
{
    /// <summary>
    /// Takes the raw JSON of the settings object and wraps it in game_settings. The GUID in the
    /// file name keeps tests that run side by side from overwriting each other's configuration.
    /// </summary>
    private static TestHost WithRemote(string gameSettings)
    {
        var file = Path.Combine(Path.GetTempPath(), "inkblade-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"game_settings\": " + gameSettings + "}");
        return new TestHost(configure: o => o.RemoteConfigPath = file);
    }

    [Fact]
    public void MainSceneLoadWaitsForTheSdkThenPausesOneAndAHalfSeconds()
    {
        using var t = new TestHost();
        var screen = new Node("Loading").AddComponent<LoadingScreen>();
        Assert.True(t.Host.StepUntil(() => PublisherSdk.IsBannerShown, 1f));
        // The banner is used as the sign that the SDK is ready, so the pause is counted from this
        // frame.
        long ready = t.Host.Frames;
        Assert.True(t.Host.StepUntil(() => LoadingScreen.LoadProgress > 0f || SceneManager.ActiveSceneName == LoadingScreen.MainSceneName, 3f));

        // Frames are turned into seconds at 60 per second. The range allows six frames (0.1 s) on
        // top of the pause but not a single frame less than 1.5 s.
        float waited = (t.Host.Frames - ready) / 60f;
        Assert.InRange(waited, 1.5f, 1.6f);
        Assert.True(t.Host.StepUntil(() => SceneManager.ActiveSceneName == LoadingScreen.MainSceneName, 2f));
        Assert.False(screen.IsAlive());  // the loading scene is gone with it
    }

    /// <summary>
    /// Only the value 1 forces the overlay. The case with 2 shows that the setting isn't read as
    /// "anything but zero".
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void RemoteGateDecidesWhetherTheOverlayMayOpenInReleaseBuilds(int remote, bool forced)
    {
        using var t = WithRemote($"{{\"needShowDebugForced\": {remote}}}");
        new Node("Loading").AddComponent<LoadingScreen>();
        Assert.True(t.Host.StepUntil(() => SceneManager.ActiveSceneName == LoadingScreen.MainSceneName, 5f));
        Assert.Equal(forced, CustomGUI.needShowDebugForced);
    }

    [Fact]
    public void RemoteCatalogueOrderIsInPlaceForTheVeryFirstLevel()
    {
        // The catalogue is itself JSON inside a JSON string, hence the escaped quotes. A count of
        // two shows that the remote list replaces the shipped one and doesn't merely reorder it.
        using var t = WithRemote("""{"levelsDataJson": "{\"LevelsSerializable\": [\"Level03\", \"Level01\"]}"}""");
        t.Host.Boot();
        Assert.True(t.Host.StepUntil(() => GameManager.InstanceIfExist?.CurrentLevel.Value is not null, 5f));

        Assert.Equal("Level03", GameManager.Instance!.CurrentLevel.Value!.Node.Name);
        Assert.Equal(2, LevelManager.Instance.LevelsDataBase!.dataBase.Levels.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void BadStartLevelIsReportedAndTheStoredLevelKept(int level)
    {
        using var t = new TestHost(startLevel: level);
        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, 2);
        new Node("Loading").AddComponent<LoadingScreen>();
        // No frame has been stepped yet, so the start level is checked while the component is
        // being added. A rejected number must not overwrite the player's progress.
        Assert.Equal(2, CustomPrefs.GetInt(StatisticsManager.LevelNumberKey));
        Assert.True(t.Host.Log.Contains($"start level {level} ", LogLevel.Warning));
    }

    [Fact]
    public void LoadingBarCombinesBothProgressesAndNeverShrinks()
    {
        using var t = new TestHost();
        var bar = new Node("Bar").AddComponent<VelmoraLoadProgress>();
        var mask = new Node("Mask").AddComponent<RectTransform>();
        mask.SizeDelta = new Vector2(0, 30);
        var pen = new Node("Pen");
        bar.maskTransform = mask;
        bar.penTransform = pen;

        // The weights are 0.4 and 0.6: 1 × 0.4 + 0.5 × 0.6 = 0.7. The full width is 200, so the
        // mask becomes 140 wide, keeps its height, and the pen moves to the same 140.
        bar.Advance(1f, 0.5f);          // 0.4 + 0.3
        Assert.Equal(0.7f, bar.CurrentLoadProgress, 4);
        Assert.Equal((140f, 30f), (MathF.Round(mask.SizeDelta.X, 3), mask.SizeDelta.Y));
        Assert.Equal(140f, pen.LocalPosition.X, 3);

        // This would come to 0.08 + 0.3 = 0.38, so the bar keeps the larger 0.7.
        bar.Advance(0.2f, 0.5f);        // the SDK's value went back
        Assert.Equal(0.7f, bar.CurrentLoadProgress, 4);
        Assert.Equal(140f, mask.SizeDelta.X, 3);

        // The sum would be 0.4 + 1.8 = 2.2. It is held at 1, which is the full width of 200.
        bar.Advance(1f, 3f);            // clamped
        Assert.Equal(200f, bar.CurrentSizeProgress);
    }

    [Fact]
    public void MissingMainSceneStopsTheGameWithTheReason()
    {
        using var t = new TestHost();
        var content = t.Scratch("content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        // Points the running application at a folder whose Scenes directory is empty, before the
        // loading screen is added, so the main scene can't be found when its turn comes.
        GameLoop.Current.Application.ContentPath = content;
        var screen = new Node("Loading").AddComponent<LoadingScreen>();

        Assert.True(t.Host.StepUntil(() => GameLoop.Current.Application.IsQuitRequested, 5f));
        // The screen has to finish as well as request the quit; otherwise it would go on waiting
        // for a scene that can't load.
        Assert.True(screen.IsDone);
        Assert.Equal(1, GameLoop.Current.Application.ExitCode);
        Assert.True(t.Host.Log.Contains("the game cannot start", LogLevel.Error));
    }
}
