/*
 * Exercises scene loading from JSON files, from the request to the swap of the open scene's root
 * nodes. A load returns an operation object at once, and stepping the host moves it on until it is
 * done, after which the tests read its success flag, error text and the scene's roots. Nodes made
 * in a test join the scene of the host that the content folder created, so they stand for whatever
 * was open before the load.
 */
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Content;

public sealed class SceneManagerTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Three roots: the camera refers to the player by id, and the field's type turns that into the
    /// player's ProbeTarget component. The third root comes from a template, so a test that loads
    /// this scene must write Templates/Enemy first.
    /// </summary>
    private const string MainScene = """
    [
      { 'name': 'Player', 'id': 'player', 'components': [ { 'type': 'ProbeTarget' } ] },
      { 'name': 'Camera', 'components': [ { 'type': 'ProbeAll', 'fields': { 'target': '#player', 'speed': 3 } } ] },
      { 'template': 'Templates/Enemy', 'position': [0, 0, 5] }
    ]
    """;

    [Fact]
    public void AsyncLoadReportsProgressThenReplacesAllButSurvivors()
    {
        _content.Write("Scenes/MainScene", MainScene);
        _content.Write("Templates/Enemy", "{ 'name': 'Enemy', 'components': [ { 'type': 'ProbeAll' } ] }");
        var old = new Node("OldScreen");
        var keeper = new Node("AutoSingletons") { SurvivesSceneLoad = true };

        var op = SceneManager.LoadSceneAsync("MainScene");
        var seen = new List<float>();
        // The limit of 100 frames turns a load that never ends into a failed assertion instead of
        // a hang.
        while (!op.IsDone && seen.Count < 100)
        {
            _content.Host.Step();
            seen.Add(op.Progress);
        }

        Assert.True(op.Succeeded);
        Assert.True(seen.Count >= 2, "the load should take more than one frame");
        // The first frame must leave the load visibly begun but unfinished; after it progress may
        // not fall, and it ends at exactly 1.
        Assert.InRange(seen[0], 0.01f, 0.99f);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.Equal(1f, seen[^1]);

        Assert.False(old.IsAlive());
        Assert.True(keeper.IsAlive());
        // The survivor keeps its place in front and the new roots follow in file order; OldScreen
        // is gone.
        Assert.Equal(new[] { "AutoSingletons", "Player", "Camera", "Enemy" }, _content.Host.Scene.Roots.Select(r => r.Name));
        var camera = _content.Host.Scene.Find("Camera")!.GetComponent<ProbeAll>()!;
        Assert.Same(_content.Host.Scene.Find("Player")!.GetComponent<ProbeTarget>(), camera.target);
        // Awake ran once, and speed was already 3 when it did.
        Assert.Equal((1, 3f), (camera.awakeCount, camera.speedAtAwake));
        Assert.Equal("MainScene", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// MainScene has three roots. Without a budget, one frame reads and one builds all three,
    /// giving 2; with a budget of 0, one frame reads and three build one root each, giving 4.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]   // a headless host: read in one frame, every root built in the next
    [InlineData(0.0, 4)]    // a budget used up by each root: one root a frame
    public void ASpreadLoadTakesFramesByItsBudgetNotByTheMachine(double? budgetMs, int frames)
    {
        _content.Write("Scenes/MainScene", MainScene);
        _content.Write("Templates/Enemy", "{ 'name': 'Enemy' }");
        ContentLoader.Of(_content.Host.Loop).SpreadBudgetMilliseconds = budgetMs;
        var op = SceneManager.LoadSceneAsync("MainScene");
        int stepped = 0;
        while (!op.IsDone && stepped < 100)
        {
            _content.Host.Step();
            stepped++;
        }
        Assert.True(op.Succeeded);
        Assert.Equal(frames, stepped);
    }

    [Fact]
    public void ABrokenSceneIsReportedAndTheOpenSceneStays()
    {
        // No node has the id ghost, so the load fails while references are resolved, and the open
        // scene must still be untouched at that point.
        var file = _content.Write("Scenes/Bad", "[ { 'components': [ { 'type': 'ProbeAll', 'fields': { 'other': '#ghost' } } ] } ]");
        var old = new Node("OldScreen");

        var op = SceneManager.LoadSceneAsync("Bad");
        Assert.True(_content.Host.StepUntil(() => op.IsDone, 1f));

        Assert.False(op.Succeeded);
        Assert.Contains(file, op.Error);
        Assert.Contains("$[0].components[0].fields.other", op.Error);
        Assert.True(_content.Host.Log.Contains(file, LogLevel.Error));
        Assert.True(old.IsAlive());
        Assert.Same(old, Assert.Single(_content.Host.Scene.Roots));

        // A missing file does not throw here; the operation finishes on the next step and carries
        // the error.
        var missing = SceneManager.LoadScene("Nowhere");
        _content.Host.Step();
        Assert.True(missing.IsDone);
        Assert.Contains("no such scene file", missing.Error);
    }

    [Fact]
    public void LoadSceneFinishesAtTheEndOfTheFrame()
    {
        _content.Write("Scenes/MainScene", MainScene);
        _content.Write("Templates/Enemy", "{ 'name': 'Enemy' }");

        var op = SceneManager.LoadScene("MainScene");
        // The call only queues the load: nothing is finished until the frame has been stepped.
        Assert.False(op.IsDone);
        _content.Host.Step();

        Assert.True(op.Succeeded);
        Assert.Equal(3, _content.Host.Scene.Roots.Count);
    }

    [Fact]
    public void BootWithABrokenBootFileNamesIt()
    {
        // The file is valid JSON but has the key start where startScene is expected, so the
        // exception names the absent key's path.
        var file = _content.Write("Scenes/boot", "{ 'start': 'Loading' }");
        var ex = Assert.Throws<ContentException>(() => _content.Host.Boot());
        Assert.Equal((file, "$.startScene"), (ex.File, ex.JsonPath));
    }
}
