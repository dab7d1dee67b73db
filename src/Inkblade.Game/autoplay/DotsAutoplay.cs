using System.Numerics;
using CustomUI;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Dots;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// The autoplayer's hand on a dots level: looks at the arena, plans where each dot goes, then takes the dots one by
/// one with the finger (press on the dot, drag, release), lets each settle and presses the run button.
/// </summary>
public sealed class DotsAutoplay
{
    private enum Stage { Press, Drag, Settle, PressRun, ReleaseRun, Done }

    private const float SettleSeconds = 0.35f;
    private const float AlreadyThere = 0.2f;

    private readonly ArenaSurvey _survey;
    private readonly StrokePlanner _gridOwner;
    private readonly DotsPlanner _planner = new();
    private readonly List<SimpleEnemy> _enemies = new();
    private readonly List<Vector2> _places = new();
    private readonly List<int> _order = new();
    private readonly Random _random;

    private Stage _step;
    private int _moveIndex, _round;
    private Vector2 _start;
    private Vector2 _from, _to;
    private float _along, _length, _speed, _timer, _floorY;

    public DotsAutoplay(ArenaSurvey survey, StrokePlanner gridOwner, Random random)
    {
        _survey = survey;
        _gridOwner = gridOwner;
        _random = random;
        _planner.Grid = gridOwner.Grid;
    }

    /// <summary>Chains planned that could not cut every enemy in view.</summary>
    public int PartialPlans { get; private set; }

    /// <summary>Times the plan under way (or the last) was made again round the interface.</summary>
    public int InterfaceRounds => _round;

    /// <summary>The last plan cuts fewer than every enemy in view.</summary>
    public bool Partial => _planner.Cut < _planner.TargetCount;

    /// <summary>Where the last plan put the dots, in chain order.</summary>
    public IReadOnlyList<Vector2> Places => _places;

    /// <summary>The places as planned, for checking them against the interface again.</summary>
    internal List<Vector2> PlacesPlanned => _places;

    /// <summary>
    /// Starts planning on what the survey (shared with the stroke planner) has just seen; false when there is
    /// nothing to do yet.
    /// </summary>
    public bool BeginPlan(BaseLevel level)
    {
        var dots = level.DotsController;
        if (dots is null || dots.Dots.Count == 0 || _survey.Targets == 0) return false;
        var start = _survey.Start;
        if (ArenaSurvey.FloorOf(level, out _floorY) is null) return false;

        _planner.ClearTargets();
        level.Node.GetComponentsInChildren(_enemies);
        foreach (var enemy in _enemies)
        {
            if (!enemy.IsActive()) continue;
            var p = enemy.GetPosition();
            _planner.AddTarget(new Vector2(p.X, p.Z));
        }
        _enemies.Clear();
        _planner.SnapReach = RemoteGameConfig.Current.controlType == 1 ? dots.Dots[0].clipRadius : 0f;

        _start = start;
        _round = 0;
        _planner.Begin(start, dots.Dots.Count, _places);
        return true;
    }

    /// <summary>
    /// The plan's share of work for this frame, at most <paramref name="budget"/> units; once ready the hand starts
    /// taking the dots (<see cref="Step"/>), failed when no place was found.
    /// </summary>
    public PlanProgress Plan(BaseLevel level, ref int budget)
    {
        var dots = level.DotsController;
        if (dots is null || dots.Dots.Count == 0) return PlanProgress.Failed;
        if (!_planner.Step(ref budget)) return PlanProgress.Working;
        // Places the interface would take from the finger are blocked, and the chain planned again.
        if (_round < 4 && _places.Count > 0 && !_survey.StrokeReachesTheFloor(level, _gridOwner.Grid, _places))
        {
            _round++;
            _planner.Begin(_start, dots.Dots.Count, _places);
            return PlanProgress.Working;
        }
        if (_places.Count == 0) return PlanProgress.Failed;
        if (Partial) PartialPlans++;

        OrderMoves(dots);
        _moveIndex = 0;
        _step = Stage.Press;
        _timer = 0f;
        return PlanProgress.Ready;
    }

    // Dots in chain order, except that a dot is not put down where another still waits to be picked up: a press
    // there would take the wrong one.
    private void OrderMoves(DotsController dots)
    {
        _order.Clear();
        int n = dots.Dots.Count;
        for (int pass = 0; pass < n; pass++)
        {
            int pick = -1;
            for (int i = 0; i < n && pick < 0; i++)
            {
                if (_order.Contains(i)) continue;
                bool blocksOther = false;
                for (int j = 0; j < n; j++)
                {
                    if (j == i || _order.Contains(j)) continue;
                    var other = dots.Dots[j].Position;
                    if (Vector2.Distance(_places[i], new Vector2(other.X, other.Z)) < dots.pickRadius) blocksOther = true;
                }
                if (!blocksOther) pick = i;
            }
            if (pick < 0)
                for (int i = 0; i < n && pick < 0; i++)
                    if (!_order.Contains(i)) pick = i;
            _order.Add(pick);
        }
    }

    /// <summary>One frame of the hand; true once the run button has been pressed and released.</summary>
    public bool Step(BaseLevel level, AutoplayFinger finger, float dt)
    {
        var dots = level.DotsController;
        if (dots is null) return true;
        switch (_step)
        {
            case Stage.Press:
                PressNextDot(level, dots, finger);
                break;
            case Stage.Drag:
                DragDot(level, finger, dt);
                break;
            case Stage.Settle:
                _timer -= dt;
                if (_timer <= 0f) _step = _moveIndex < _order.Count ? Stage.Press : Stage.PressRun;
                break;
            case Stage.PressRun:
                if (RunButton(out var px))
                {
                    finger.Down(px);
                    _step = Stage.ReleaseRun;
                }
                break;
            case Stage.ReleaseRun:
                finger.Up(finger.Position);
                _step = Stage.Done;
                break;
        }
        return _step == Stage.Done;
    }

    private void PressNextDot(BaseLevel level, DotsController dots, AutoplayFinger finger)
    {
        while (_moveIndex < _order.Count)
        {
            int i = _order[_moveIndex++];
            var dot = dots.Dots[i];
            var at = dot.Position;
            _from = new Vector2(at.X, at.Z);
            _to = _places[i];
            if (!dot.IsAlive() || Vector2.Distance(_from, _to) < AlreadyThere) continue;
            if (!TryPixel(level, _from, out var px)) continue;
            _length = Vector2.Distance(_from, _to);
            _along = 0f;
            _speed = 9f + (float)_random.NextDouble() * 5f;
            finger.Down(px);
            _step = Stage.Drag;
            return;
        }
        _timer = SettleSeconds;
        _step = Stage.Settle;
    }

    private void DragDot(BaseLevel level, AutoplayFinger finger, float dt)
    {
        _along += _speed * dt;
        bool last = _along >= _length;
        var at = last ? _to : Vector2.Lerp(_from, _to, _along / _length);
        if (TryPixel(level, at, out var px))
        {
            if (last) finger.Up(px);
            else finger.Move(px);
        }
        else if (last)
        {
            finger.Up(finger.Position);
        }
        if (!last) return;
        _timer = SettleSeconds;
        _step = Stage.Settle;
    }

    private static bool RunButton(out Vector2 px)
    {
        var button = GameLoop.Current.Scene.FindComponent<GameScreen>()?.restartButton.OrNull()?.restartButton;
        return ResultButtonFinder.TryLocate(button, out px);
    }

    private bool TryPixel(BaseLevel level, Vector2 floorPoint, out Vector2 px)
    {
        px = default;
        var camera = level.CameraBehaviour?.MainCamera;
        if (!camera.IsAlive()) return false;
        var p = camera.WorldToScreenPoint(new Vector3(floorPoint.X, _floorY, floorPoint.Y));
        if (p.Z <= 0f) return false;
        px = new Vector2(p.X, p.Y);
        return true;
    }
}
