using System.Numerics;
using BenchmarkDotNet.Attributes;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Bench;

/// <summary>
/// Working out one frame's draw list for a crowd of figures as the game's are: sixteen parts a figure over
/// eight shared meshes, one look, a blob shadow under the body and a see-through ring under the feet. Without
/// <see cref="SmallParts"/> every part is drawn with its full mesh; with it the list also works out which parts
/// are small enough on screen for a coarser copy or a card.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    [Params(3, 60)]
    public int Figures { get; set; }

    [Params(false, true)]
    public bool SmallParts { get; set; }

    private GameLoop _loop = null!;
    private RenderSettings _settings = null!;
    private Camera _camera = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _loop = new GameLoop(1).MakeCurrent();
        _loop.Screen.SetSize(540, 960);
        _settings = RenderSettings.Of(_loop);
        if (!SmallParts)
        {
            _settings.CoarseMeshError = 0f;
            _settings.CardBelowPixels = 0f;
        }
        var cam = new Node("cam") { Position = new Vector3(0f, 14f, -12f) };
        cam.LookAt(new Vector3(0f, 0f, 6f));
        _camera = cam.AddComponent<Camera>();

        var look = new Material(Shaders.Lit, "figure") { Color = new Color(0.9f, 0.3f, 0.2f) };
        var ring = new Material(Shaders.Unlit, "ring") { Blend = BlendMode.Transparent, Color = new Color(1f, 0f, 0f, 0.5f) };
        var floor = new Material(Shaders.Lit, "floor");
        var meshes = new Mesh[8];
        for (int m = 0; m < meshes.Length; m++) meshes[m] = _loop.SharedMeshes.Capsule(0.08f + m * 0.03f, 0.3f + m * 0.1f);
        var ringMesh = MeshFactory.Plane(1f, 1f);
        Part(new Node("floor"), MeshFactory.Plane(30f, 30f), floor, Vector3.Zero, false);
        for (int i = 0; i < Figures; i++)
        {
            var root = new Node($"figure {i}") { Position = new Vector3(i % 10 - 5f, 0f, i / 10 * 1.5f) };
            for (int p = 0; p < 16; p++)
                Part(root, meshes[p % meshes.Length], look, new Vector3((p % 4) * 0.1f - 0.15f, 0.2f + p * 0.1f, 0f), p == 8);
            Part(root, ringMesh, ring, new Vector3(0f, 0.02f, 0f), false);
        }
        for (int i = 0; i < 5; i++) _loop.Tick(1f / 60f);
    }

    private static void Part(Node parent, Mesh mesh, Material material, Vector3 at, bool shadow)
    {
        var node = new Node("part", parent) { LocalPosition = at };
        var r = node.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastsBlobShadow = shadow;
    }

    [Benchmark]
    public int Build()
    {
        _list.Build(_loop.Renderables, _settings, _camera);
        return _list.DrawCalls;
    }
}
