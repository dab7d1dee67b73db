/*
 * Measures GameLoop.Tick on a flat tree: Setup makes a loop current, hangs the Spinner nodes under
 * one root and runs ten ticks before measurement, then Frame times a single tick.
 */
using BenchmarkDotNet.Attributes;
using Inkblade.Engine.Core;

namespace Inkblade.Bench;

/// <summary>One frame of 1 000 nodes whose components override Update and LateUpdate.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new GameLoop(1).MakeCurrent();
        var root = new Node("root");
        for (int i = 0; i < 1000; i++)
        {
            var n = new Node($"n{i}", root);
            n.AddComponent<Spinner>();
        }
        for (int i = 0; i < 10; i++) _loop.Tick(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _loop.Tick(1f / 60f);

    public sealed class Spinner : Component
    {
        private float _angle;

        /// <summary>
        /// The growing angle gives LateUpdate a new position to write each frame.
        /// </summary>
        protected override void Update() => _angle += 1f;

        protected override void LateUpdate() => Node.LocalPosition = new System.Numerics.Vector3(_angle, 0, 0);
    }
}
