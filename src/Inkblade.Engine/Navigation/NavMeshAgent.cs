using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Navigation;

/// <summary>
/// Walks its node over the enabled <see cref="NavMeshSurface"/> towards a destination: plans with A*, follows the
/// smoothed corners with speed and acceleration in scaled time, brakes to arrive, turns to face where it goes and
/// keeps its feet on the floor's height.
/// </summary>
public sealed class NavMeshAgent : Component
{
    private readonly NavPathfinder _pathfinder = new();
    private readonly List<Vector3> _corners = new();
    private NavMeshSurface? _surface;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private bool _hasDestination;
    private bool _hasPath;
    private int _corner;
    private Vector3 _velocity;

    /// <summary>Top speed, world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Speed change per second, up and down.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>Stops this close to the destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slows down before the destination so it does not overshoot.</summary>
    public bool AutoBraking { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent still without dropping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>How far off the grid (to the nearest walkable cell) the agent may stand and still be on it.</summary>
    public float SnapDistance { get; set; } = 1f;

    public Vector3 Velocity => _velocity;
    public bool HasPath => _hasPath;
    public IReadOnlyList<Vector3> PathCorners => _corners;

    /// <summary>The corner of <see cref="PathCorners"/> the agent is walking to.</summary>
    public int CurrentCorner => _corner;

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Node.Position;
        set => SetDestination(value);
    }

    /// <summary>Whether the agent is enabled and stands on an enabled navigation surface.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && CurrentSurface() is not null;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var p = Node.Position;
            float sum = 0f;
            for (int i = _corner; i < _corners.Count; i++)
            {
                sum += Flat(_corners[i] - p).Length();
                p = _corners[i];
            }
            return sum;
        }
    }

    /// <summary>Sets where to go; false when the agent is off the navigation surface or no way leads there.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        var surface = CurrentSurface();
        if (surface is null) return false;
        // Re-plan only when the target moved noticeably: chasing agents set it every frame.
        if (_hasPath && Flat(target - _plannedFor).LengthSquared() < Sq(surface.Grid!.CellSize * 0.5f)) return true;
        return Plan(surface);
    }

    public void ResetPath()
    {
        _hasPath = false;
        _hasDestination = false;
        _corners.Clear();
    }

    /// <summary>Moves the agent to a point at once, dropping its path.</summary>
    public void Warp(Vector3 position)
    {
        Node.Position = position;
        _velocity = Vector3.Zero;
        _hasPath = false;
        _corners.Clear();
        _surface = null;
    }

    protected override void OnDisable()
    {
        _velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var surface = CurrentSurface();
        if (surface is null) return;
        if (_hasDestination && !_hasPath && Flat(_destination - _plannedFor).LengthSquared() > Sq(surface.Grid!.CellSize * 0.5f))
            Plan(surface);

        var pos = Node.Position;
        var desired = Vector3.Zero;
        if (_hasPath && !IsStopped)
        {
            // Drop corners already reached.
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - pos).Length() < 0.05f) _corner++;
            var toCorner = Flat(_corners[_corner] - pos);
            float remaining = RemainingDistance;
            if (remaining <= MathF.Max(StoppingDistance, 1e-3f))
            {
                _hasPath = false;
                _velocity = Vector3.Zero;
            }
            else
            {
                float speed = Speed;
                if (AutoBraking && _corner == _corners.Count - 1 && Acceleration > 0f)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
                float dist = toCorner.Length();
                desired = dist > 1e-6f ? toCorner / dist * speed : Vector3.Zero;
            }
        }

        _velocity = MoveTowards(_velocity, desired, Acceleration * dt);
        // Standing still: leave the node to whoever else moves it (the hero runs its path itself).
        if (!_hasPath && _velocity == Vector3.Zero) return;
        var step = _velocity * dt;
        if (_hasPath)
        {
            // Never overshoot the corner being walked to; the next frame turns towards the one after.
            var toCorner = Flat(_corners[_corner] - pos);
            if (step.LengthSquared() >= toCorner.LengthSquared())
            {
                step = toCorner;
                if (_corner < _corners.Count - 1) _corner++;
            }
        }
        pos += step;
        pos.Y = surface.Grid!.Height;
        Node.Position = pos;

        if (UpdateRotation && _velocity.LengthSquared() > 1e-6f)
        {
            var facing = Rotations.LookRotation(_velocity, Vector3.UnitY);
            Node.Rotation = Rotations.RotateTowards(Node.Rotation, facing, AngularSpeed * dt);
        }
    }

    private bool Plan(NavMeshSurface surface)
    {
        _plannedFor = _destination;
        _corner = 0;
        _hasPath = _pathfinder.FindPath(surface.Grid!, Node.Position, _destination, _corners, surface.Settings.AgentRadius * 4f);
        if (_hasPath && _corners.Count > 1) _corner = 1;
        return _hasPath;
    }

    private NavMeshSurface? CurrentSurface()
    {
        if (Node is null) return null;
        var pos = Node.Position;
        if (_surface.IsAlive() && _surface.IsActiveAndEnabled && _surface.Covers(pos, SnapDistance)) return _surface;
        _surface = NavMeshSurface.Find(Loop, pos, SnapDistance);
        return _surface;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    private static float Sq(float v) => v * v;

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
