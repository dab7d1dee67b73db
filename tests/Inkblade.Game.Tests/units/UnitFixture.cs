/*
 * Gives the unit tests a small world to run in. The constructor starts a host and adds floor,
 * camera and character; Spawn then places a unit and connects it to them, and tests advance time
 * through H. Disposing the fixture disposes the host, so a test keeps it in a using.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Units;

/// <summary>A floor on the "Ground" layer, a camera and a stand-in character, with units from the shipped templates.</summary>
public sealed class UnitFixture : IDisposable
{
    public UnitFixture(Action<Engine.Hosting.HostOptions>? configure = null)
    {
        Host = new TestHost(configure: configure);
        // The box is 1 high and centred at −0.5, which puts its top at y = 0, the height at which
        // tests place their units.
        var floor = new Node("Floor") { Layer = LayerMask.NameToLayer("Ground"), Position = new Vector3(0, -0.5f, 0) };
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var cameraNode = new Node("Camera") { Position = new Vector3(0, 9, -9) };
        cameraNode.LookAt(Vector3.Zero);
        Camera = cameraNode.AddComponent<Camera>();
        Character = new Node("Character") { Position = new Vector3(0, 0, -4) };
    }

    public TestHost Test => Host;
    public Engine.Hosting.HeadlessHost H => Host.Host;
    private TestHost Host { get; }
    public Camera Camera { get; }
    public Node Character { get; }
    public List<SimpleEnemy> Died { get; } = new();
    /// <summary>
    /// Made on first use and then shared by the units spawned here, so their deaths land in the one
    /// Died list.
    /// </summary>
    public IEnemyController Controller => _controller ??= new Recorder(Died);
    private IEnemyController? _controller;

    /// <summary>
    /// Places the unit before Initialize, so it starts from its final position. T must sit on the
    /// template's root node, as children are not searched.
    /// </summary>
    public T Spawn<T>(string template, Vector3 position, float yaw = 0f) where T : SimpleUnit
    {
        var node = Template.Load(template).Instantiate();
        node.Position = position;
        node.Rotation = Rotations.Euler(0, yaw, 0);
        var unit = node.GetComponent<T>()!;
        unit.Initialize(Character, Camera, Controller);
        return unit;
    }

    public void Dispose() => Host.Dispose();

    private sealed class Recorder(List<SimpleEnemy> died) : IEnemyController
    {
        public void EnemyDied(SimpleEnemy enemy) => died.Add(enemy);
    }
}
