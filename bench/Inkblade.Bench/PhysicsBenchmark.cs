using System.Numerics;
using BenchmarkDotNet.Attributes;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;

namespace Inkblade.Bench;

/// <summary>
/// One physics step of 30 eleven-bone ragdolls falling among 20 boxes (re-dropped every 2 s so they keep
/// moving). Step is the whole fixed step of our layer; JitterStep is Jitter2's own step on the same scene,
/// so the allocation gap between them is ours.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const float Dt = 0.02f;
    private const int DropEvery = 100;

    private PhysicsWorld _world = null!;
    private readonly List<(Rigidbody Body, Vector3 Position, Quaternion Rotation)> _start = new();
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _world = new GameLoop(1).MakeCurrent().Physics;
        var floor = new Node("floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var rng = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            var box = new Node($"box{i}");
            box.Position = new Vector3(rng.NextSingle() * 20 - 10, 0.5f + rng.NextSingle() * 3, rng.NextSingle() * 20 - 10);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 5f;
        }
        var humanoid = RagdollBuilder.Humanoid();
        for (int i = 0; i < 30; i++)
        {
            var root = new Node($"figure{i}");
            root.Position = new Vector3((i % 6) * 3 - 7.5f, 2f + (i / 6) * 0.5f, (i / 6) * 3 - 6f);
            root.Rotation = Rotations.Euler(rng.NextSingle() * 40, rng.NextSingle() * 360, 0);
            foreach (var bone in RagdollBuilder.Build(root, humanoid))
                _start.Add((bone.Body, bone.Node.Position, bone.Node.Rotation));
        }
        // Warm the pools up: one full fall and a re-drop.
        for (int i = 0; i < 2 * DropEvery; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        if (++_steps % DropEvery == 0) Redrop();
        _world.OnFixedStep(Dt);
    }

    [Benchmark]
    public void JitterStep()
    {
        if (++_steps % DropEvery == 0) Redrop(direct: true);
        _world.Jitter.Step(Dt, false);
    }

    private void Redrop(bool direct = false)
    {
        foreach (var (body, position, rotation) in _start)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            if (!direct) continue;
            // Without our step nothing applies the teleport; place the Jitter body ourselves.
            var pb = body.Body!;
            pb.NodeToBody(out var p, out var q);
            pb.Jitter.Position = p.ToJ();
            pb.Jitter.Orientation = q.ToJ();
            pb.Jitter.SetActivationState(true);
            pb.Teleport = false;
        }
    }
}
