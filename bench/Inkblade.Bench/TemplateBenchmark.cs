/*
 * Compares building the same 200-node tree from JSON content and from plain constructor calls.
 * Setup writes an Enemy and a Level template into a temporary folder, points the current loop's
 * content path at it, loads Level and checks one instance; Cleanup deletes the folder. Both
 * benchmarks build and destroy a whole tree per call, with the handwritten one as baseline. The
 * JSON in Setup and the code in BuildByHandAndDestroy200Nodes describe the same tree, so a change
 * to one has to be made in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Bench;

/// <summary>
/// Instantiating a 200-node level template: 19 placed 10-node enemies (each with overrides and internal
/// references) and 9 plain props under one root, every node carrying a component with set fields.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmark
{
    private string _dir = "";
    private Template _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        new GameLoop(1).MakeCurrent();
        _dir = Path.Combine(Path.GetTempPath(), "inkblade-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_dir, "Templates"));
        GameLoop.Current.Application.ContentPath = _dir;

        var parts = new List<string>();
        // Part i carries weight i, and its owner refers by id to the BenchUnit on the enemy root.
        for (int i = 0; i < 9; i++)
            parts.Add($$"""{ "name": "Part{{i}}", "id": "p{{i}}", "position": [0, {{i}}, 0], "components": [ { "type": "BenchPart", "id": "w{{i}}", "fields": { "weight": {{i}}, "tint": "#FF8800", "owner": "#body" } } ] }""");
        File.WriteAllText(Path.Combine(_dir, "Templates", "Enemy.json"), $$"""
        { "name": "Enemy", "layer": 3, "components": [ { "type": "BenchUnit", "id": "body", "fields": {
            "speed": 2, "range": { "min": 1, "max": 3 }, "waypoints": [[0, 0, 1], [1, 0, 1], [1, 0, 0]], "muzzle": "#p8", "parts": ["#p0", "#p1", "#p2"] } } ],
          "children": [ {{string.Join(",\n", parts)}} ] }
        """);

        var children = new List<string>();
        // Each enemy overrides its own speed and sets the part with id w3 to weight 9, which the
        // handwritten version copies with its i == 3 case.
        for (int i = 0; i < 19; i++)
            children.Add($$"""{ "template": "Templates/Enemy", "id": "e{{i}}", "position": [{{i}}, 0, 0], "rotation": [0, {{i * 10}}, 0], "overrides": { "BenchUnit": { "speed": {{i}} }, "#w3": { "weight": 9 } } }""");
        for (int i = 0; i < 9; i++)
            children.Add($$"""{ "name": "Prop{{i}}", "components": [ { "type": "BenchPart", "fields": { "weight": 1, "owner": "#e{{i}}" } } ] }""");
        File.WriteAllText(Path.Combine(_dir, "Templates", "Level.json"), $$"""
        { "name": "Level", "components": [ { "type": "BenchPart" } ], "children": [ {{string.Join(",\n", children)}} ] }
        """);

        // Needs the content path set and both files written, because Level names Templates/Enemy.
        _level = Template.Load("Templates/Level");
        var probe = _level.Instantiate();
        int count = CountNodes(probe);
        // 1 root + 19 enemies of 10 nodes + 9 props = 200; any other count stops the run before a
        // wrong tree is timed.
        if (count != 200) throw new InvalidOperationException($"expected 200 nodes, built {count}");
        EngineObject.DestroyImmediate(probe);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public void InstantiateAndDestroy200Nodes()
    {
        // Destruction is part of the measured time and keeps trees from piling up between calls;
        // the other benchmark pays for it too.
        var node = _level.Instantiate();
        EngineObject.DestroyImmediate(node);
    }

    /// <summary>The same hierarchy written in code: what building costs without reading content.</summary>
    [Benchmark(Baseline = true)]
    public void BuildByHandAndDestroy200Nodes()
    {
        // The root starts inactive and is switched on once all fields and references are set.
        var level = new Node("Level", null, active: false);
        level.AddComponent<BenchPart>();
        var units = new BenchUnit[19];
        for (int e = 0; e < 19; e++)
        {
            var enemy = new Node("Enemy", level) { Layer = 3, LocalPosition = new Vector3(e, 0, 0), LocalRotation = Rotations.Euler(0, e * 10, 0) };
            var unit = units[e] = enemy.AddComponent<BenchUnit>();
            var parts = new Node[9];
            for (int i = 0; i < 9; i++)
            {
                parts[i] = new Node("Part" + i, enemy) { LocalPosition = new Vector3(0, i, 0) };
                var part = parts[i].AddComponent<BenchPart>();
                part.weight = i == 3 ? 9 : i;
                // 0.53 is close to the green 0x88 of the JSON tint: 136 / 255 = 0.533.
                part.tint = new Color(1, 0.53f, 0);
                part.owner = unit;
            }
            unit.speed = e;
            unit.range = new BenchRange { min = 1, max = 3 };
            unit.waypoints = new List<Vector3> { new(0, 0, 1), new(1, 0, 1), new(1, 0, 0) };
            unit.muzzle = parts[8];
            unit.parts = new List<BenchPart> { parts[0].GetComponent<BenchPart>()!, parts[1].GetComponent<BenchPart>()!, parts[2].GetComponent<BenchPart>()! };
        }
        for (int i = 0; i < 9; i++)
        {
            var prop = new Node("Prop" + i, level);
            var part = prop.AddComponent<BenchPart>();
            part.weight = 1;
            part.owner = units[i];
        }
        level.SetActive(true);
        EngineObject.DestroyImmediate(level);
    }

    private static int CountNodes(Node n)
    {
        // Counts the node itself first, so a childless prop gives 1 and an enemy with nine parts
        // gives 10.
        int count = 1;
        foreach (var c in n.Children) count += CountNodes(c);
        return count;
    }

    public sealed class BenchUnit : Component
    {
        /// <summary>
        /// The field names match the keys under "fields" in the JSON from Setup, so rename both
        /// together.
        /// </summary>
        public float speed;
        public BenchRange range;
        public List<Vector3> waypoints = new();
        public Node? muzzle;
        public List<BenchPart> parts = new();
    }

    public sealed class BenchPart : Component
    {
        public float weight;
        public Color tint;
        public Component? owner;
    }

    public struct BenchRange
    {
        public float min;
        public float max;
    }
}
