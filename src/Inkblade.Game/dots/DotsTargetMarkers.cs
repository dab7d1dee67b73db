using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Units;

namespace Inkblade.Game.Dots;

/// <summary>
/// Shows which enemies the chain's lasers cut: a ring on the floor under each, following it, gone once it falls.
/// Sits next to a <see cref="DotsController"/>; the rings are made once, with the level.
/// </summary>
public sealed class DotsTargetMarkers : Component
{
    public Color color = new(1f, 0.18f, 0.33f, 0.5f);
    public float diameter = 1.9f;

    private readonly List<Node> _rings = new();
    private readonly List<IUnit?> _targets = new();
    private DotsController? _controller;
    private Action<List<IEnemy>>? _onTargeted;
    private int _shown;
    private Mesh? _mesh;

    /// <summary>How many rings are up now.</summary>
    public int ShownCount => _shown;

    protected override void Start()
    {
        _controller = GetComponent<DotsController>();
        if (_controller is null)
        {
            Log.Warning($"-----[WARNING] {Node.Name}: target markers need a DotsController on the same node");
            return;
        }
        // One ring for each enemy the level can hold.
        var root = Node.Parent ?? Node;
        int enemies = root.GetComponentsInChildren<SimpleEnemy>(includeInactive: true).Count;
        var mesh = _mesh = MeshFactory.Cylinder(0.5f, 0.03f);
        var material = new Material(Shaders.Unlit, "CutMarker")
        {
            Color = color,
            Blend = color.a < 1f ? BlendMode.Transparent : BlendMode.Opaque,
        };
        for (int i = 0; i < enemies; i++) _rings.Add(MakeRing(i, mesh, material));
        _onTargeted ??= OnTargeted;
        _controller.OnEnemiesTargeted.AddListener(_onTargeted);
        // The chain has been tested before the rings existed: show what it cuts already.
        foreach (var node in _controller.targetedEnemies)
            if (node.GetComponent<IEnemy>() is { } enemy) Show(enemy);
    }

    protected override void OnDestroy()
    {
        _mesh?.Release();
        _mesh = null;
        if (_controller.IsAlive() && _onTargeted is not null) _controller.OnEnemiesTargeted.RemoveListener(_onTargeted);
    }

    // The rings are built whole and switched off here, with the level: showing one later makes nothing new.
    private Node MakeRing(int index, Mesh mesh, Material material)
    {
        var ring = new Node("CutMarker" + index, Node);
        ring.LocalScale = new Vector3(diameter, 1f, diameter);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastsBlobShadow = false;
        ring.SetActive(false);
        return ring;
    }

    private void OnTargeted(List<IEnemy> enemies)
    {
        for (int i = 0; i < _shown; i++) _rings[i].SetActive(false);
        _shown = 0;
        _targets.Clear();
        for (int i = 0; i < enemies.Count; i++) Show(enemies[i]);
    }

    private void Show(IUnit enemy)
    {
        if (_shown >= _rings.Count || !enemy.IsActive()) return;
        var ring = _rings[_shown++];
        _targets.Add(enemy);
        Place(ring, enemy);
        ring.SetActive(true);
    }

    protected override void LateUpdate()
    {
        for (int i = 0; i < _shown; i++)
        {
            var enemy = _targets[i];
            var ring = _rings[i];
            if (enemy is null || !enemy.IsActive())
            {
                if (ring.ActiveSelf) ring.SetActive(false);
                continue;
            }
            Place(ring, enemy);
        }
    }

    private static void Place(Node ring, IUnit enemy)
    {
        var p = enemy.GetPosition();
        ring.Position = new Vector3(p.X, p.Y + 0.015f, p.Z);
    }
}
