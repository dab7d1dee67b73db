/*
 * Assembles a level in code so that tests can drive it without a level content file. Build creates
 * an inactive root with the level, floor, camera rig and hero; WithoutStages and WithStages then
 * add units or stages under it, and Start activates the root, initializes the level and starts it.
 * Units and stages have to be in place before Start, because initialization works on what the
 * level holds by then. The fixture keeps the spawned enemies and hostages in creation order, so a
 * test can pick one by index.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Game.Control;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests.Control;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Levels;

/// <summary>
/// A level built in code from the shipped floor, camera rig and hero, with recording enemies and plain hostages,
/// either without stages or with one stage per entry of <c>stageEnemyPositions</c>.
/// </summary>
public sealed class LevelFixture
{
    public readonly Level Level;
    public readonly MainCharacter Hero;
    public readonly CameraBehaviour Camera;
    public readonly DrawingFloor Floor;
    public readonly List<RecordingEnemy> Enemies = new();
    public readonly List<Hostage> Hostages = new();

    private LevelFixture(Level level, MainCharacter hero, CameraBehaviour camera, DrawingFloor floor)
    {
        Level = level;
        Hero = hero;
        Camera = camera;
        Floor = floor;
    }

    public static LevelFixture WithoutStages(Vector3[] enemies, Vector3[] hostages)
    {
        var f = Build(out var root);
        foreach (var p in enemies) f.Enemies.Add(HeroFixture.SpawnEnemy(p, root));
        foreach (var p in hostages) f.Hostages.Add(SpawnHostage(p, root));
        return f.Start(root);
    }

    /// <summary>Stage i sits 30 units further along +Z: camera point, start, finish, one enemy.</summary>
    public static LevelFixture WithStages(int count)
    {
        var f = Build(out var root);
        for (int i = 0; i < count; i++)
        {
            // For stage 2, z is 60: start at 50, finish at 55, camera point at 60 and enemy at 65.
            // The hero thus has 5 units to walk from start to finish, and stops 10 short of the
            // enemy.
            float z = 30f * i;
            var camera = new Node($"Stage{i}Camera", root) { Position = new Vector3(0, 0, z) };
            var start = new Node($"Stage{i}Start", root) { Position = new Vector3(0, 0, z - 10f) };
            var finish = new Node($"Stage{i}Finish", root) { Position = new Vector3(0, 0, z - 5f) };
            var enemy = HeroFixture.SpawnEnemy(new Vector3(3, 0, z + 5f), root);
            f.Enemies.Add(enemy);
            // Stage 1 has no edges of its own; the others hold the whole run of stages.
            var edges = i == 1 ? null : new EdgeCameraPosition(new(0, 0, 100), new(0, 0, -100), new(5, 0, 0), new(-5, 0, 0));
            f.Level.AddStage(new BaseLevelStage(camera, new List<SimpleEnemy> { enemy }, new List<Hostage>(), start, finish, edges));
        }
        return f.Start(root);
    }

    private static LevelFixture Build(out Node root)
    {
        // The root stays inactive while it is filled, so the level does not wake before its
        // character and camera fields are set below.
        root = new Node("TestLevel", active: false);
        var level = root.AddComponent<Level>();
        var floor = Template.Load("Templates/Level/DrawingFloor").Instantiate<DrawingFloor>(root)!;
        var camera = Template.Load("Templates/Level/CameraRig").Instantiate<CameraBehaviour>(root)!;
        var hero = HeroFixture.SpawnHero(root);
        level.character = hero;
        level.cameraBehaviour = camera;
        return new LevelFixture(level, hero, camera, floor);
    }

    private LevelFixture Start(Node root)
    {
        root.SetActive(true);
        Level.InitializeLevel();
        Level.StartLevel();
        return this;
    }

    private static Hostage SpawnHostage(Vector3 position, Node parent)
    {
        // Inactive until checkCollider is assigned, so the hostage does not become active with
        // that field still empty.
        var node = new Node("Hostage", parent, active: false) { Layer = 22, Position = position };
        var box = node.AddComponent<BoxCollider>();
        var hostage = node.AddComponent<Hostage>();
        hostage.checkCollider = box;
        node.SetActive(true);
        return hostage;
    }
}
