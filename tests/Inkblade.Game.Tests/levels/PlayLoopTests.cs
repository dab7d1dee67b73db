/*
 * Plays whole attempts through the real game manager, with hero and enemies loaded from content
 * templates. The constructor copies the shipped content to a temporary directory, replaces Level01
 * with LevelJson, starts a host on that copy and waits until the manager has opened the level. A
 * test then calls Run to lay a path and start the hero, steps until the attempt is decided and
 * inspects the outcome. Dispose shuts the host down and removes the copy.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Levels;

/// <summary>Whole attempts on a level written as content from the shipped floor, rig, hero and enemies.</summary>
public sealed class PlayLoopTests : IDisposable
{
    /// <summary>
    /// The hero and rig carry ids because the level's fields refer to them as #hero and #rig. The
    /// enemies stand at z 8 and 14, the second 0.5 to the side, and are turned 180 degrees to face
    /// back along the path.
    /// </summary>
    private const string LevelJson = """
    {
      "name": "PlayLevel",
      "components": [ { "type": "Level", "fields": { "character": "#hero", "cameraBehaviour": "#rig" } } ],
      "children": [
        { "template": "Templates/Level/DrawingFloor" },
        { "template": "Templates/Level/CameraRig", "id": "rig" },
        { "template": "Templates/Hero/Hero", "id": "hero" },
        { "template": "Templates/Units/Enemy", "position": [0, 0, 8], "rotation": [0, 180, 0] },
        { "template": "Templates/Units/Enemy", "position": [0.5, 0, 14], "rotation": [0, 180, 0] }
      ]
    }
    """;

    private readonly string _content;
    private readonly TestHost _t;
    private readonly GameManager _manager;

    public PlayLoopTests()
    {
        // xUnit creates a new instance per test, and the random name gives each its own content
        // directory, so one test's cleanup cannot disturb another's.
        _content = Path.Combine(Path.GetTempPath(), "inkblade-tests", "content-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(HostOptions.DefaultContentRoot(), _content);
        File.WriteAllText(Path.Combine(_content, "Levels", "Level01.json"), LevelJson);
        _t = new TestHost(_content);
        // Has to come before the manager is created, because the manager picks its level from this
        // stored number.
        CustomPrefs.SetInt(StatisticsManager.LevelNumberKey, 0);
        _manager = new Node("GameManager").AddComponent<GameManager>();
        _t.Host.StepUntil(() => _manager.CurrentLevel.Value is not null, 1f);
        _t.Host.Step(3);
    }

    /// <summary>
    /// Read afresh from the manager on each use, so after a reset it yields the rebuilt level. Keep
    /// a local reference where the old one is needed.
    /// </summary>
    private BaseLevel Level => _manager.CurrentLevel.Value!;

    private void Run(params Vector3[] points)
    {
        var floor = Level.floor!;
        // The points go in before the button is pressed, so the hero starts with a path to follow.
        foreach (var p in points) floor.AddNewPoint(p);
        Level.PlayButton();
    }

    [Fact]
    public void CuttingDownEveryEnemyWinsTheLevel()
    {
        int completed = 0;
        GameManager.OnLevelCompleted += () => completed++;
        var enemies = Level.Node.GetComponentsInChildren<SimpleEnemy>();
        Assert.Equal(2, enemies.Count);

        // The path runs along x = 0 past both enemies. The second stands 0.5 aside, well within
        // the ring radius of at least 1.2 that the next test expects.
        Run(new Vector3(0, 0, 6), new Vector3(0, 0, 12), new Vector3(0, 0, 20));
        bool won = _t.Host.StepUntil(() => Level.CurrentState.Value == BaseLevel.State.Finish, 10f);

        Assert.True(won, $"level stuck in {Level.CurrentState.Value}, hero {Level.Character!.CurrentState.Value}");
        Assert.All(enemies, e => Assert.True(e.IsKilled));
        Assert.True(Level.Character!.IsAlive);
        Assert.Equal(1, completed);
        // The slow motion of the kills and the finisher must be fully undone by the time the level
        // is won.
        Assert.Equal(1f, _t.Host.Time.TimeScale, 3);
        Assert.DoesNotContain(_t.Host.Log.Lines, l => l.Level == Inkblade.Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void ThePathCutsAnEnemyExactlyWhenItPassesInsideItsRing()
    {
        var enemies = Level.Node.GetComponentsInChildren<SimpleEnemy>();
        _t.Host.Step(2);
        var ring = enemies[0].Node.GetComponentInChildren<TargetRing>()!;
        float r = ring.Radius;
        // The hero's sword volume plus the enemy's body, as the ring under its feet shows.
        Assert.InRange(r, 1.2f, 2f);
        Assert.Equal(enemies[0].Node.Position.X, ring.Node.Position.X, 3);

        // Just inside the first enemy's ring, and so just outside the second one's (it stands 0.5 further over).
        float x = -(r - 0.15f);
        Run(new Vector3(x, 0, 2), new Vector3(x, 0, 20));
        _t.Host.StepUntil(() => Level.Character!.CurrentState.Value == CharacterState.CharacterStateStanding, 5f);

        Assert.True(enemies[0].IsKilled, "a path inside the ring must cut");
        Assert.False(enemies[1].IsKilled, "a path outside the ring must not cut");
        // A fallen enemy's ring goes.
        _t.Host.Step(2);
        Assert.False(ring.Node.GetComponent<Inkblade.Engine.Rendering.MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void MissingTheEnemiesGetsTheHeroShotAndTheLevelRebuilt()
    {
        int resets = 0;
        GameManager.OnGameReset += () => resets++;
        var first = Level;

        // Runs at x = -6 to -8, far beyond the largest ring radius of 2, so no enemy is cut and
        // the survivors shoot.
        Run(new Vector3(-6, 0, 2), new Vector3(-8, 0, 4));
        // Compares references because the rebuilt level has the same content; the pattern also
        // skips frames in which there is no current level.
        bool rebuilt = _t.Host.StepUntil(() => _manager.CurrentLevel.Value is { } l && !ReferenceEquals(l, first), 10f);

        Assert.True(rebuilt);
        Assert.Equal(1, resets);
        Assert.False(first.IsAlive());
        Assert.Equal(BaseLevel.State.Initialized, Level.CurrentState.Value);
        Assert.True(Level.Character!.IsAlive);
        Assert.DoesNotContain(_t.Host.Log.Lines, l => l.Level == Inkblade.Engine.Core.LogLevel.Error);
    }

    public void Dispose()
    {
        // The host goes first so that it no longer uses the content when the directory is deleted.
        // A failed delete is tolerated, as a leftover temporary directory should not fail a test.
        _t.Dispose();
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy throws if the target exists, so the destination must be a fresh directory.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
