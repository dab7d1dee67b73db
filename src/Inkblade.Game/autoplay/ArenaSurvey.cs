using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;
using Inkblade.Game.Units;
using Bounds = Inkblade.Engine.Physics.Bounds;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Looks at the live level the way a player looks at the screen: the floor in view, the enemies standing, the
/// hostages, walls, pits and loose objects. It turns what it sees into the planner's grid and targets.
/// </summary>
public sealed class ArenaSurvey
{
    private readonly List<SimpleEnemy> _enemies = new();
    private readonly List<Hostage> _hostages = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<SimpleEnemy> _targetEnemies = new();
    private readonly List<Vector2> _targetPositions = new();
    private Vector3 _cameraAtSurvey;
    private bool _sawFlyingBullet;
    private readonly List<Vector2> _otherTargets = new();
    private readonly List<ShooterEnemyBullet> _bullets = new();
    private readonly List<Gem> _gems = new();
    private readonly List<PortalGate> _gates = new();
    private Vector2[] _pixels = Array.Empty<Vector2>();
    private Graphic?[] _hits = Array.Empty<Graphic?>();

    /// <summary>Space kept from walls: the floor refuses points a 0.5 sphere cannot reach, and the curve swings a little.</summary>
    public float WallClearance { get; set; } = 0.95f;

    /// <summary>Space kept from hostages: touching one restarts the level.</summary>
    public float HostageClearance { get; set; } = 1.7f;

    /// <summary>Space kept from the death layer: the kill volume touching it restarts the level.</summary>
    public float PitClearance { get; set; } = 1.5f;

    /// <summary>Space around explosives and loose objects, which are costly rather than forbidden.</summary>
    public float ObjectClearance { get; set; } = 1.4f;

    /// <summary>Space kept from laser beams and bullets: the hero dies touching one.</summary>
    public float DeadlyClearance { get; set; } = 1.05f;

    /// <summary>Real seconds of a flying bullet's way ahead that are kept clear.</summary>
    public float BulletLookAhead { get; set; } = 1.5f;

    public float ExplosiveCost { get; set; } = 40f;
    public float ObjectCost { get; set; } = 4f;

    public float CellSize { get; set; } = 0.25f;

    /// <summary>Fraction of the screen kept free at the sides and bottom, and at the top where the level bar sits.</summary>
    public float SideMargin { get; set; } = 0.07f;
    public float BottomMargin { get; set; } = 0.07f;
    public float TopMargin { get; set; } = 0.16f;

    /// <summary>Enemies standing and in play, and gems still lying about, as targets.</summary>
    public int Targets { get; private set; }

    /// <summary>The enemies behind the targets, in the planner's order.</summary>
    public IReadOnlyList<SimpleEnemy> TargetEnemies => _targetEnemies;

    /// <summary>Lets go of the surveyed enemies once the stroke is planned: a finished level must not stay reachable.</summary>
    public void ForgetTargets()
    {
        _targetEnemies.Clear();
        _targetPositions.Clear();
        _otherTargets.Clear();
    }

    /// <summary>Replaces the enemies' targets with these positions, one per target enemy; the gems stay.</summary>
    public void Retarget(StrokePlanner planner, List<Vector2> positions)
    {
        planner.ClearTargets();
        for (int i = 0; i < positions.Count; i++) planner.AddTarget(positions[i]);
        for (int i = 0; i < _otherTargets.Count; i++) planner.AddTarget(_otherTargets[i]);
    }

    /// <summary>Of the targets, how many are gems.</summary>
    public int GemTargets { get; private set; }

    /// <summary>How far in front of a gate's mouth, and past its pair's far face, a stroke goes in and comes out.</summary>
    public float PortalApproach { get; set; } = 0.7f;

    /// <summary>How far from the hero the plan looks, each way: levels are tens of units across.</summary>
    public const float MaxReach = 150f;

    /// <summary>Space kept around a gate's frame, so a stroke only ever meets it at the mouth.</summary>
    public float GateClearance { get; set; } = 0.3f;

    /// <summary>Where the character stands, as the last survey saw it (x, z).</summary>
    public Vector2 Start { get; private set; }

    /// <summary>
    /// Fills the planner from the level. Returns false when there is nothing to plan on (no camera, floor or
    /// character in sight).
    /// </summary>
    public bool Survey(BaseLevel level, StrokePlanner planner, out Vector2 start)
    {
        bool seen = Begin(level, planner);
        if (seen) Finish(level, planner);
        start = Start;
        return seen;
    }

    /// <summary>
    /// The first half of a survey, for a frame of its own: the floor in view, and the walls and pits on it. False
    /// when there is nothing to plan on; else <see cref="Finish"/> follows, the next frame at the latest.
    /// </summary>
    public bool Begin(BaseLevel level, StrokePlanner planner)
    {
        Start = default;
        Targets = 0;
        GemTargets = 0;
        var character = level.Character;
        var camera = level.CameraBehaviour?.MainCamera;
        if (!character.IsAlive() || !camera.IsAlive()) return false;
        var floorCollider = FloorOf(level, out float floorY);
        if (floorCollider is null) return false;

        var heroPos = character.Node.Position;
        var start = Start = new Vector2(heroPos.X, heroPos.Z);
        _cameraAtSurvey = camera.Node.Position;
        _sawFlyingBullet = false;
        if (!VisibleArea(camera, floorY, floorCollider.Bounds, out var min, out var max)) return false;
        min = Vector2.Min(min, start);
        max = Vector2.Max(max, start);
        // A level far out of scale (a stray 1e9 in a file) must not size the planning grid past memory.
        min = Vector2.Max(min, start - new Vector2(MaxReach));
        max = Vector2.Min(max, start + new Vector2(MaxReach));

        var grid = planner.Grid;
        grid.Reset(min, max, CellSize);
        BlockOffScreen(grid, camera, floorY);
        BlockColliders(level.Node, grid, floorY, floorCollider);
        return true;
    }

    /// <summary>The second half: hostages, gates, and the enemies and gems to reach.</summary>
    public void Finish(BaseLevel level, StrokePlanner planner)
    {
        var grid = planner.Grid;
        MarkHostages(level.Node, grid);

        BlockFlyingBullets(level.Node, grid);

        planner.ClearTargets();
        _targetEnemies.Clear();
        _targetPositions.Clear();
        _otherTargets.Clear();
        GemTargets = 0;
        Targets = 0;
        AddPortals(level.Node, grid, planner);
        level.Node.GetComponentsInChildren(_enemies);
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!e.IsActive()) continue;
            var p = e.GetPosition();
            planner.AddTarget(new Vector2(p.X, p.Z));
            _targetEnemies.Add(e);
            _targetPositions.Add(new Vector2(p.X, p.Z));
            Targets++;
        }
        _enemies.Clear();
        // Gems are worth a detour; those the safe ways cannot reach are left.
        level.Node.GetComponentsInChildren(_gems);
        for (int i = 0; i < _gems.Count; i++)
        {
            var gem = _gems[i];
            if (gem.WasCollected) continue;
            var p = (gem.rootTransform.OrNull() ?? gem.Node).Position;
            planner.AddTarget(new Vector2(p.X, p.Z));
            _otherTargets.Add(new Vector2(p.X, p.Z));
            Targets++;
            GemTargets++;
        }
        _gems.Clear();
    }

    /// <summary>
    /// True while nothing the last survey looked at has moved or come and gone: the hero, the view, the enemies
    /// in play and where they stand, the gems left; a bullet in flight always moves. A plan made on it still holds.
    /// </summary>
    public bool StillAsSurveyed(BaseLevel level)
    {
        const float Still = 1e-3f;
        var character = level.Character;
        var camera = level.CameraBehaviour?.MainCamera;
        if (_sawFlyingBullet || !character.IsAlive() || !camera.IsAlive()) return false;
        var hero = character.Node.Position;
        if (Vector2.Distance(new Vector2(hero.X, hero.Z), Start) > Still) return false;
        if (Vector3.Distance(camera.Node.Position, _cameraAtSurvey) > Still) return false;
        for (int i = 0; i < _targetEnemies.Count; i++)
        {
            var e = _targetEnemies[i];
            if (!e.IsAlive() || !e.IsActive()) return false;
            var p = e.GetPosition();
            if (Vector2.Distance(new Vector2(p.X, p.Z), _targetPositions[i]) > Still) return false;
        }
        return CountActiveEnemies(level.Node) == _targetEnemies.Count && CountGemsLeft(level.Node) == _otherTargets.Count;
    }

    private int CountActiveEnemies(Node root)
    {
        root.GetComponentsInChildren(_enemies);
        int n = 0;
        for (int i = 0; i < _enemies.Count; i++)
            if (_enemies[i].IsActive()) n++;
        _enemies.Clear();
        return n;
    }

    private int CountGemsLeft(Node root)
    {
        root.GetComponentsInChildren(_gems);
        int n = 0;
        for (int i = 0; i < _gems.Count; i++)
            if (!_gems[i].WasCollected) n++;
        _gems.Clear();
        return n;
    }

    /// <summary>
    /// Each open gate: its frame blocked, and a jump from in front of its mouth to past its pair's far face, where
    /// a point the finger draws just past the mouth lands.
    /// </summary>
    private void AddPortals(Node root, PlanGrid grid, StrokePlanner planner)
    {
        planner.ClearPortals();
        root.GetComponentsInChildren(_gates);
        for (int i = 0; i < _gates.Count; i++)
            if (_gates[i].Collider is { } frame) AddShape(grid, frame, GateClearance, float.PositiveInfinity);
        for (int i = 0; i < _gates.Count; i++)
        {
            var gate = _gates[i];
            if (!gate.IsOpen) continue;
            var node = gate.Node;
            var entry = node.Position - node.Forward * (gate.Depth * 0.5f + PortalApproach);
            var exit = gate.MapPoint(node.Position + node.Forward * (PortalApproach - gate.Depth * 0.5f));
            planner.AddPortal(new Vector2(entry.X, entry.Z), new Vector2(exit.X, exit.Z), gate.PassMatrix);
        }
        _gates.Clear();
    }

    /// <summary>
    /// What the finger works on: the drawing floor, or on a level without one (a dots level) the ground under the hero.
    /// </summary>
    public static Collider? FloorOf(BaseLevel level, out float floorY)
    {
        floorY = 0f;
        var floor = level.Node.GetComponentInChildren<DrawingFloor>();
        if (floor.IsAlive())
        {
            floorY = floor.Node.Position.Y;
            return floor.Node.GetComponent<Collider>();
        }
        var character = level.Character;
        if (!character.IsAlive()) return null;
        var from = character.Node.Position + new Vector3(0f, 3f, 0f);
        if (!character.Loop.Physics.Raycast(from, new Vector3(0f, -1f, 0f), out var hit, 6f, GameLayers.GroundLayer, QueryTriggerInteraction.Ignore)) return null;
        floorY = hit.Point.Y;
        return hit.Collider;
    }

    /// <summary>The part of the floor that the camera shows, as an x, z rectangle.</summary>
    private bool VisibleArea(Camera camera, float floorY, Bounds floorBounds, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        int hits = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var viewport = new Vector2(corner % 2 == 0 ? SideMargin : 1f - SideMargin, corner < 2 ? BottomMargin : 1f - TopMargin);
            if (!OnFloor(camera, viewport, floorY, out var p)) continue;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            hits++;
        }
        if (hits < 4) return false;
        min = Vector2.Max(min, new Vector2(floorBounds.Min.X, floorBounds.Min.Z));
        max = Vector2.Min(max, new Vector2(floorBounds.Max.X, floorBounds.Max.Z));
        return min.X < max.X && min.Y < max.Y;
    }

    private static bool OnFloor(Camera camera, Vector2 viewport, float floorY, out Vector2 point)
    {
        var ray = camera.ViewportPointToRay(viewport);
        point = default;
        if (ray.Direction.Y > -1e-4f) return false;
        float t = (floorY - ray.Origin.Y) / ray.Direction.Y;
        var p = ray.Origin + ray.Direction * t;
        point = new Vector2(p.X, p.Z);
        return t > 0f;
    }

    /// <summary>Cells a finger cannot reach: off the screen's safe part.</summary>
    private void BlockOffScreen(PlanGrid grid, Camera camera, float floorY)
    {
        // View and projection as one matrix, taken apart by hand row by row: calls into the vector library cost
        // more than the sums themselves in precompiled code.
        var view = camera.ViewMatrix;
        var m = view * camera.ProjectionMatrix;
        int width = grid.Width;
        float size = grid.CellSize;
        var origin = grid.Origin;
        for (int row = 0; row < grid.Height; row++)
        {
            float z = origin.Y + (row + 0.5f) * size;
            float depth0 = floorY * view.M23 + z * view.M33 + view.M43;
            float cx0 = floorY * m.M21 + z * m.M31 + m.M41;
            float cy0 = floorY * m.M22 + z * m.M32 + m.M42;
            float cw0 = floorY * m.M24 + z * m.M34 + m.M44;
            for (int col = 0; col < width; col++)
            {
                float x = origin.X + (col + 0.5f) * size;
                float depth = x * view.M13 + depth0;
                float w = x * m.M14 + cw0;
                if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
                float sx = (x * m.M11 + cx0) / w * 0.5f + 0.5f, sy = (x * m.M12 + cy0) / w * 0.5f + 0.5f;
                if (depth <= 0f || sx < SideMargin || sx > 1f - SideMargin || sy < BottomMargin || sy > 1f - TopMargin)
                    grid.Block(row * width + col);
            }
        }
    }

    /// <summary>
    /// Checks the planned stroke against the interface: where a button or panel rather than the touch surface
    /// would take the finger, the floor around that point is blocked. Returns false when it blocked anything,
    /// so the stroke must be planned again.
    /// </summary>
    public bool StrokeReachesTheFloor(BaseLevel level, PlanGrid grid, List<Vector2> stroke) =>
        StrokeReachesTheFloor(level, grid, stroke, stroke);

    /// <summary>As above for a stroke through portals: the finger's points are checked, the floor around the path's blocked.</summary>
    public bool StrokeReachesTheFloor(BaseLevel level, PlanGrid grid, List<Vector2> stroke, IReadOnlyList<Vector2> path)
    {
        var camera = level.CameraBehaviour?.MainCamera;
        if (!camera.IsAlive() || FloorOf(level, out float floorY) is null) return true;
        int n = stroke.Count;
        if (_pixels.Length < n)
        {
            _pixels = new Vector2[n];
            _hits = new Graphic?[n];
        }
        for (int i = 0; i < n; i++)
        {
            var p = stroke[i];
            var px = camera.WorldToScreenPoint(new Vector3(p.X, floorY, p.Y));
            _pixels[i] = new Vector2(px.X, px.Y);
        }
        // One walk of the interface for the whole stroke rather than one per point.
        camera.Loop.EventSystem.Raycast(_pixels.AsSpan(0, n), _hits.AsSpan(0, n));
        bool clear = true;
        for (int i = 0; i < n; i++)
        {
            var hit = _hits[i];
            _hits[i] = null;
            if (hit is null || hit.Node.GetComponent<TouchControllerScreen>() is not null) continue;
            grid.AddCircle(i < path.Count ? path[i] : stroke[i], 0.75f, float.PositiveInfinity);
            clear = false;
        }
        return clear;
    }

    private void BlockColliders(Node root, PlanGrid grid, float floorY, Collider floorCollider)
    {
        int wall = GameLayers.WallLayer, death = GameLayers.DeathLayer, obstacle = GameLayers.ObstacleLayer;
        int deadly = GameLayers.DeadlyLayer;
        root.GetComponentsInChildren(_colliders);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == floorCollider || !c.Enabled) continue;
            int layer = c.Layer;
            var b = c.Bounds;
            if (GameLayers.CheckLayer(layer, death))
            {
                if (b.Max.Y > floorY - 3f) AddShape(grid, c, PitClearance, float.PositiveInfinity);
            }
            else if (b.Min.Y > floorY + 2.2f || b.Max.Y < floorY + 0.05f)
            {
                // Above the character's head or flush with the floor: nothing to run into.
            }
            else if (GameLayers.CheckLayer(layer, deadly))
            {
                // Beams and hanging bullets: the hero's body must not touch them anywhere.
                AddShape(grid, c, DeadlyClearance, float.PositiveInfinity);
            }
            else if (GameLayers.CheckLayer(layer, wall))
            {
                if (!c.IsTrigger) AddShape(grid, c, WallClearance, float.PositiveInfinity);
            }
            else if (GameLayers.CheckLayer(layer, obstacle) && c.AttachedRigidbody is { } body)
            {
                bool explosive = body.Node.GetComponent<ExplosiveObject>() is { IsExploded: false };
                AddShape(grid, c, ObjectClearance, explosive ? ExplosiveCost : ObjectCost);
            }
        }
        _colliders.Clear();
    }

    /// <summary>A flying bullet's way ahead is as deadly as the bullet.</summary>
    private void BlockFlyingBullets(Node root, PlanGrid grid)
    {
        root.GetComponentsInChildren(_bullets);
        for (int i = 0; i < _bullets.Count; i++)
        {
            var b = _bullets[i];
            if (!b.IsFlying) continue;
            _sawFlyingBullet = true;
            var from = b.Node.Position;
            var to = from + b.Velocity * BulletLookAhead;
            var a = new Vector2(from.X, from.Z);
            var d = new Vector2(to.X, to.Z) - a;
            float len = d.Length();
            if (len < 1e-4f) continue;
            var ax = d / len;
            grid.AddBox(a + d * 0.5f, new Vector2(len * 0.5f, 0f), ax, new Vector2(-ax.Y, ax.X), DeadlyClearance, float.PositiveInfinity);
        }
        _bullets.Clear();
    }

    private void MarkHostages(Node root, PlanGrid grid)
    {
        root.GetComponentsInChildren(_hostages);
        for (int i = 0; i < _hostages.Count; i++)
        {
            var h = _hostages[i];
            if (h.IsKilled) continue;
            var p = h.GetPosition();
            grid.AddCircle(new Vector2(p.X, p.Z), HostageClearance, float.PositiveInfinity);
        }
        _hostages.Clear();
    }

    private static void AddShape(PlanGrid grid, Collider c, float clearance, float cost)
    {
        var node = c.Node;
        switch (c)
        {
            case BoxCollider box:
            {
                var center = node.TransformPoint(box.Center);
                var scale = Vector3.Abs(node.LossyScale);
                var half = new Vector2(box.Size.X * scale.X, box.Size.Z * scale.Z) * 0.5f;
                var ax = Flat(node.Right, Vector2.UnitX);
                var az = Flat(node.Forward, Vector2.UnitY);
                grid.AddBox(new Vector2(center.X, center.Z), half, ax, az, clearance, cost);
                break;
            }
            case SphereCollider sphere:
            {
                var center = node.TransformPoint(sphere.Center);
                var s = Vector3.Abs(node.LossyScale);
                grid.AddCircle(new Vector2(center.X, center.Z), sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) + clearance, cost);
                break;
            }
            default:
            {
                var b = c.Bounds;
                var center = b.Center;
                var half = new Vector2(b.Size.X, b.Size.Z) * 0.5f;
                grid.AddBox(new Vector2(center.X, center.Z), half, Vector2.UnitX, Vector2.UnitY, clearance, cost);
                break;
            }
        }
    }

    /// <summary>A direction laid on the floor; a box tipped on its side falls back to the world axis.</summary>
    private static Vector2 Flat(Vector3 v, Vector2 fallback)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-4f ? Vector2.Normalize(f) : fallback;
    }
}
