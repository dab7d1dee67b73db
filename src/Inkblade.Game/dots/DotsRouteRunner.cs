using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Splines;
using Inkblade.Game.Control;
using Inkblade.Game.Units;
using R3;

namespace Inkblade.Game.Dots;

/// <summary>
/// Sends the hero along a laser route: straight from stop to stop, as the lines run, and cuts down each enemy
/// of the route as the hero passes the point of the line nearest to it.
/// </summary>
public sealed class DotsRouteRunner : Component
{
    /// <summary>Stops closer than this to the one before add no corner.</summary>
    public const float MinStopSpacing = 0.05f;

    private readonly List<EnemyHit> _cuts = new();
    private readonly List<float> _cutAt = new();
    private Spline _spline = null!;
    private SplineController _controller = null!;
    private MainCharacter? _hero;
    private IDisposable? _watch;
    private int _next;

    /// <summary>What the hero runs along.</summary>
    public SplineController Controller => _controller;

    /// <summary>The enemies of the route, in the order the hero meets them.</summary>
    public IReadOnlyList<EnemyHit> Cuts => _cuts;

    /// <summary>Distance along the route at which each of <see cref="Cuts"/> falls.</summary>
    public IReadOnlyList<float> CutDistances => _cutAt;

    protected override void Awake()
    {
        _spline = Spline.Create(Node, "RouteSpline");
        // Full tension: no overshoot at the corners, the hero runs the straight lines the player sees.
        _spline.Tension = 1f;
        _spline.EnsureCapacity(16);
        _controller = new Node("RouteController", Node).AddComponent<SplineController>();
        _controller.Spline = _spline;
        _controller.PositionMode = SplinePositionMode.WorldUnits;
        _controller.Clamping = SplineClamping.Clamp;
    }

    public void Run(MainCharacter hero, IReadOnlyList<EnemyHit> route)
    {
        _hero = hero;
        _cuts.Clear();
        _cutAt.Clear();
        _next = 0;
        _spline.ClearPoints();

        var start = hero.Node.Position;
        var previous = start;
        float along = 0f;
        AddStop(start);
        for (int i = 0; i < route.Count; i++)
        {
            var hit = route[i];
            var stop = new Vector3(hit.HitPosition.X, start.Y, hit.HitPosition.Z);
            float step = Vector3.Distance(previous, stop);
            if (step > MinStopSpacing)
            {
                AddStop(stop);
                along += step;
                previous = stop;
            }
            if (hit.EnemyTransform is not null)
            {
                _cuts.Add(hit);
                _cutAt.Add(along);
            }
        }
        _controller.Position = 0f;
        hero.AnimateCurrentSetup(_controller);
        _watch?.Dispose();
        _watch = GameObservable.EveryUpdate().Subscribe(this, static (_, runner) => runner.Watch()).AddTo(this);
    }

    private void AddStop(Vector3 world) => _spline.AddPoint(_spline.Node.InverseTransformPoint(world));

    private void Watch()
    {
        var hero = _hero;
        if (!hero.IsAlive() || !hero.IsAlive)
        {
            StopWatching();
            return;
        }
        float at = _controller.Position;
        while (_next < _cuts.Count && at >= _cutAt[_next])
        {
            var unit = _cuts[_next].EnemyTransform.OrNull()?.GetComponent<SimpleUnit>();
            _next++;
            if (unit is not null && unit.IsActive()) hero.KillUnit(unit);
        }
        // Running, winding up, or sliding out after the finisher: the hero is still on the route.
        if (_next >= _cuts.Count || hero.CurrentState.Value == CharacterState.CharacterStateStanding) StopWatching();
    }

    private void StopWatching()
    {
        _watch?.Dispose();
        _watch = null;
    }
}
