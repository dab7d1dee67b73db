/*
 * Tests what the application manager sets up and keeps running, along with the resource lookup and
 * object creation it depends on. Most tests write JSON content to a scratch folder, create an
 * ApplicationManager on a node, then step the host or raise an application notice and check the
 * result. Content must be in place before the manager wakes, because waking is when it creates the
 * core managers from their templates. The storage, object creator and resource map tests call
 * those types directly, without a manager.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.Persistence;
using Inkblade.Game.Core;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Tests.Core;

public class StartUpTests
{
    /// <summary>
    /// Writes each entry as path plus ".json" below the content root, creating folders as needed,
    /// so "Templates/Sound" becomes Templates/Sound.json. With no entries it still sets the content
    /// path, to an empty folder.
    /// </summary>
    private static string Content(TestHost t, params (string path, string json)[] files)
    {
        var root = t.Scratch("content");
        foreach (var (path, json) in files)
        {
            var file = Path.Combine(root, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, json);
        }
        GameLoop.Current.Application.ContentPath = root;
        return root;
    }

    public sealed class CoreProbe : Component
    {
        /// <summary>
        /// Static because the probes are created from templates and the test holds no reference to
        /// them. Entries outlive a host, so a test must clear the list before it creates anything.
        /// </summary>
        public static readonly List<string> Created = new();
        public string label = "";
        protected override void Awake() => Created.Add(label);
    }

    [Fact]
    public void CoreManagersAreCreatedPreloadedFirstInListOrderAndATypeListedTwiceTwice()
    {
        using var t = new TestHost();
        CoreProbe.Created.Clear();
        Content(t,
            ("Templates/Sound", """{ "name": "Sound", "position": [1, 2, 3], "components": [ { "type": "CoreProbe", "fields": { "label": "sound" } }, { "type": "SoundManager" } ] }"""),
            ("Templates/Stats", """{ "name": "Stats", "components": [ { "type": "CoreProbe", "fields": { "label": "stats" } }, { "type": "StatisticsManager" } ] }"""),
            ("Resources/ResourceManager", """{ "storage": { "coreManagersList": [ { "Type": "SoundManager", "NodeTemplate": "Templates/Sound" }, { "Type": "StatisticsManager", "NodeTemplate": "Templates/Stats" } ] } }"""));

        // The node starts inactive so that Awake waits until both lists are filled; SetActive
        // below then starts the creation.
        var app = new Node("App", active: false).AddComponent<ApplicationManager>();
        app._preloadedCoreManagers.AddRange([CoreManagerType.StatisticsManager, CoreManagerType.SoundManager]);
        app._postLoadedCoreManagers.AddRange([CoreManagerType.StatisticsManager, CoreManagerType.ScreenManager]);
        app.Node.SetActive(true);

        // The preloaded list gives stats and sound in its own order, not the storage's order, and
        // the post-loaded list then gives stats again. ScreenManager adds no entry because the
        // storage holds no template for it.
        Assert.Equal(new[] { "stats", "sound", "stats" }, CoreProbe.Created);
        Assert.Equal(60, GameLoop.Current.Application.TargetFrameRate);
        var sound = app.LoadedManagers[CoreManagerType.SoundManager]!;
        Assert.Null(sound.Parent);
        Assert.Equal(new Vector3(1, 2, 3), sound.LocalPosition);  // core managers keep their stored placement
        // A type without a template still gets a key, with null as its value, so this indexer
        // doesn't throw.
        Assert.Null(app.LoadedManagers[CoreManagerType.ScreenManager]);
    }

    /// <summary>
    /// Q gives 0.05, W 0.2, E 0.5 and R 1. When several are held the earlier one in that order
    /// wins, so Q with R gives 0.05 and E with R gives 0.5. With no key held the scale keeps the
    /// 0.7 set below.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Q, Key.R }, 0.05f)]
    [InlineData(new[] { Key.W }, 0.2f)]
    [InlineData(new[] { Key.E, Key.R }, 0.5f)]
    [InlineData(new[] { Key.R }, 1f)]
    [InlineData(new Key[0], 0.7f)]
    public void TestKeysForceTheTimeScaleFirstKeyWinning(Key[] held, float expected)
    {
        using var t = new TestHost(debug: true);
        Content(t);
        new Node("App").AddComponent<ApplicationManager>();
        t.Host.Time.TimeScale = 0.7f;
        foreach (var k in held) t.Host.Keys.Hold(k);

        t.Host.Step();

        Assert.Equal(expected, t.Host.Time.TimeScale);
    }

    [Fact]
    public void ThePlayersKeysLeaveTheTimeScaleAloneWithoutTheDebugSwitch()
    {
        using var t = new TestHost();
        Content(t);
        new Node("App").AddComponent<ApplicationManager>();
        t.Host.Time.TimeScale = 0.7f;
        t.Host.Keys.Hold(Key.Q);

        // Several steps are run so that a key handled a frame late would be noticed too.
        t.Host.Step(3);

        Assert.Equal(0.7f, t.Host.Time.TimeScale);
    }

    [Fact]
    public void NextAcceptedRequestStartsFromTheTestKeysScale()
    {
        using var t = new TestHost(debug: true);
        Content(t);
        new Node("App").AddComponent<ApplicationManager>();
        // Creates the time scale manager before the key is pressed, so its own idea of the scale
        // dates from before the key changed it.
        var manager = TimeScaleManager.Instance!;
        t.Host.Step();
        t.Host.Keys.Hold(Key.Q);
        t.Host.Step();
        t.Host.Keys.Release(Key.Q);
        Assert.Equal(0.05f, t.Host.Time.TimeScale);

        manager.SetTimeScaleDesc(new TimeScaleDesc(true, 1, 1f, 1f));
        t.Host.Step(30);
        // The request runs from the key's 0.05 to 1 in one second, and 30 steps are half of that:
        // 0.05 + 0.95 * 0.5 = 0.525. Starting from the scale before the key, which is normally 1,
        // would give 1 here.
        Assert.Equal(0.525f, t.Host.Time.TimeScale, 3);
    }

    [Fact]
    public void LowMemoryAndQuitSaveTheStore()
    {
        using var t = new TestHost();
        Content(t);
        var app = new Node("App").AddComponent<ApplicationManager>();
        string prefs = Path.Combine(t.DataDir, KeyValueStore.FileName);
        // The value is only set, not saved, so finding it in the file proves that the notice wrote
        // the store. The second half uses 2 so that the first save can't satisfy its check.
        CustomPrefs.SetInt("k", 1);

        GameLoop.Current.Application.RaiseLowMemory();
        Assert.True(t.Host.Log.Contains("-----[WARNING] Low memory!!!!", LogLevel.Error));
        Assert.Contains("\"k\": 1", File.ReadAllText(prefs));

        CustomPrefs.SetInt("k", 2);
        GameLoop.Current.Application.RaiseQuitting();
        Assert.Contains("\"k\": 2", File.ReadAllText(prefs));

        // Once the manager is gone it no longer answers the notice.
        EngineObject.Destroy(app.Node);
        t.Host.Step();
        // The earlier low memory notice has already logged an error, so the test compares counts
        // instead of looking for the text.
        int errors = t.Host.Log.Count(LogLevel.Error);
        GameLoop.Current.Application.RaiseLowMemory();
        Assert.Equal(errors, t.Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void StorageLooksUpByEnumerationTypeAndWrapsLevelNumbers()
    {
        using var t = new TestHost();
        var a = Template.Load("Levels/Level01");
        var b = Template.Load("Levels/Level02");
        var c = Template.Load("Levels/Level03");
        // Level templates are a, b and c. The first two are also given for the same core manager
        // type, to make a duplicate, and c is reused in the other map so that each lookup has a
        // recognisable result.
        var storage = new ResourceStorage
        {
            coreManagersList = { new CoreManagerStorageField { Type = CoreManagerType.GameManager, NodeTemplate = a },
                                 new CoreManagerStorageField { Type = CoreManagerType.GameManager, NodeTemplate = b } },
            otherManagersList = { new ManagerStorageField { Type = ManagerType.LevelManager, NodeTemplate = c } },
            levelsList = { a, b, c },
        };

        Assert.Same(a, storage.GetTemplateByType(CoreManagerType.GameManager));   // first entry wins
        Assert.True(t.Host.Log.Contains("GameManager is listed more than once", LogLevel.Warning));
        Assert.Null(storage.GetTemplateByType(ManagerType.GameManager));          // same number, other map
        Assert.Same(c, storage.GetTemplateByType(ManagerType.LevelManager));
        Assert.Null(storage.GetTemplateByType(CommonTemplateType.BasicExplosion));

        // The lookups above have already built the maps. Emptying the list first means that a
        // rebuild by Initialize would lose c, so still finding it proves the second call does
        // nothing.
        storage.otherManagersList.Clear();
        storage.Initialize();                                                     // second call changes nothing
        Assert.Same(c, storage.GetTemplateByType(ManagerType.LevelManager));

        // Level numbers wrap around the three entries in both directions: -1 gives index 2 (c), 3
        // gives 0 (a) and 5 gives 2 (c). A plain remainder would give -1 for -1 and miss the list.
        Assert.Equal(new[] { c, a, b, a, c }, new[] { -1, 0, 1, 3, 5 }.Select(storage.GetLevelWithNumber));
    }

    [Fact]
    public void CreatedObjectKeepsItsPlacementUnlessResetAndBrokenTemplatesYieldNone()
    {
        using var t = new TestHost();
        Content(t,
            ("Templates/Tilted", """{ "name": "Tilted", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] }"""),
            ("Templates/Broken", """{ "components": [ { "type": "NoSuchComponent" } ] }"""));
        // The anchor is moved and turned so that local and world placement differ; with an anchor
        // at the origin the checks below could not tell them apart.
        var anchor = new Node("Anchor") { LocalPosition = new Vector3(10, 0, 0), LocalRotation = Rotations.Euler(new Vector3(0, 45, 0)) };
        var template = Template.Load("Templates/Tilted");

        var kept = ObjectCreator.CreateObject(template, anchor, false, false)!;
        // Only the last argument differs from the call above: true drops the template's stored
        // placement and puts the object exactly on its parent.
        var reset = ObjectCreator.CreateObject(template, anchor, false, true)!;

        Assert.Same(anchor, kept.Parent);
        Assert.Equal(new Vector3(1, 2, 3), kept.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), kept.LocalScale);
        Assert.Equal(90f, kept.LocalEulerAngles.Y, 3);
        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity), (reset.LocalPosition, reset.LocalScale, reset.LocalRotation));
        Assert.Equal(anchor.Position, reset.Position);

        Assert.Null(ObjectCreator.CreateObject(null, anchor, false, true));
        // The template has no ApplicationManager component, so asking for one gives null instead
        // of a bare node.
        Assert.Null(ObjectCreator.CreateObject<ApplicationManager>(template, null, false, true));
        Assert.Null(ObjectCreator.CreateObject(Template.TryLoad("Templates/Broken"), null, false, true));
    }

    public sealed class Named(string key) : IResource
    {
        public string ResourceKey() => key;
    }

    [Fact]
    public void ResourceMapKeepsTheFirstOfEachKeyAndSkipsEmptyEntries()
    {
        var first = new Named("sword");
        // Holds a null entry and a second "sword" with the same key. The null is skipped without
        // an error and the later duplicate is dropped, which leaves two names in list order.
        var map = new ResourceMap<Named> { resourceTemplates = { first, null, new Named("sword"), new Named("shield") } };

        Assert.Same(first, map.GetResource("sword"));
        Assert.Equal(new[] { "sword", "shield" }, map.ResourcesNames);
        Assert.Null(map.GetResource("bow"));
    }
}
