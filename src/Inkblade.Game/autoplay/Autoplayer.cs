using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Units;

namespace Inkblade.Game.Autoplay;

/// <summary>
/// Plays the game like a person with one finger: waits for the level to accept a stroke, looks at the arena,
/// traces a path through the enemies and lifts; after a run it looks again. On the result screen it presses
/// the button. It only reads the live level and acts through its finger.
/// </summary>
public sealed class Autoplayer : ILoopSystem
{
    private enum Phase { Watching, Reacting, Drawing, PlacingDots, Running, Tapping }

    private readonly StrokePlanner _planner = new();
    private readonly ArenaSurvey _survey = new();
    private readonly List<Vector2> _stroke = new();
    private readonly Random _random;
    private readonly ResultButtonFinder _buttons = new();
    private readonly MotionForecast _forecast = new();
    private readonly List<Vector2> _expected = new();

    private Phase _phase;
    private float _timer;
    private float _along, _strokeLength, _speed;
    private float _floorY;
    private BaseLevel? _level;
    private Vector3 _lastCameraPosition;
    private int _settledFrames;
    private float _levelSeconds;
    private bool _strokeThisLevel;

    /// <summary>Rounds of leading moving targets before a stroke is drawn.</summary>
    private const int LeadRounds = 3;

    /// <summary>Longest wait, in real seconds of a fresh level, for walkers to stop and aim before the first stroke.</summary>
    private const float WalkerSettleLimit = 2.5f;

    private readonly GameLoop _loop;
    private readonly DotsAutoplay _dots;

    private Autoplayer(GameLoop loop, AutoplayFinger finger, int seed)
    {
        _loop = loop;
        Finger = finger;
        _random = new Random(seed);
        _dots = new DotsAutoplay(_survey, _planner, _random);
    }

    public int Order => 1000;

    public AutoplayFinger Finger { get; }

    /// <summary>Strokes drawn so far.</summary>
    public int Strokes { get; private set; }

    /// <summary>Strokes planned that could not reach every enemy in view.</summary>
    public int PartialStrokes { get; private set; }

    /// <summary>Puts a finger in front of the current input device and starts watching the game.</summary>
    public static Autoplayer Install(int seed)
    {
        var loop = GameLoop.Current;
        var existing = loop.GetSystem<Autoplayer>();
        if (existing is not null) return existing;
        var input = loop.Input;
        var finger = new AutoplayFinger(input.Source);
        input.Source = finger;
        var player = new Autoplayer(loop, finger, seed);
        loop.AddSystem(player);
        return player;
    }

    void ILoopSystem.OnFrameEnd()
    {
        float dt = _loop.Time.UnscaledDeltaTime;
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        if (!level.IsAlive())
        {
            LetGo();
            _phase = Phase.Watching;
            _level = null;
            return;
        }
        if (!ReferenceEquals(level, _level))
        {
            LetGo();
            _level = level;
            _phase = Phase.Watching;
            _settledFrames = 0;
            _levelSeconds = 0f;
            _strokeThisLevel = false;
        }
        _levelSeconds += dt;
        TrackCamera(level);
        if (level.CurrentState.Value == BaseLevel.State.Finish && _phase != Phase.Tapping)
        {
            LetGo();
            _phase = Phase.Tapping;
            _timer = Reaction(0.3f, 0.6f);
        }

        switch (_phase)
        {
            case Phase.Watching:
                if (ReadyToDraw(level)) { _phase = Phase.Reacting; _timer = Reaction(0.2f, 0.45f); }
                break;
            case Phase.Reacting:
                if (!ReadyToDraw(level)) { _phase = Phase.Watching; break; }
                _timer -= dt;
                if (_timer <= 0f)
                {
                    if (level.IsDotsLevel) BeginDots(level);
                    else BeginStroke(level);
                }
                break;
            case Phase.Drawing:
                Trace(level, dt);
                break;
            case Phase.PlacingDots:
                if (_dots.Step(level, Finger, dt)) { _phase = Phase.Running; _timer = 1f; }
                break;
            case Phase.Running:
                _timer -= dt;
                // Back to waiting once the run has begun and ended, or when the lift started nothing.
                if (level.CurrentState.Value != BaseLevel.State.Initialized) _timer = MathF.Max(_timer, 0.2f);
                else if (_timer <= 0f) _phase = Phase.Watching;
                break;
            case Phase.Tapping:
                _timer -= dt;
                if (_timer <= 0f) Tap();
                break;
        }
    }

    private float Reaction(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private void TrackCamera(BaseLevel level)
    {
        var camera = level.CameraBehaviour?.MainCamera;
        if (!camera.IsAlive()) { _settledFrames = 0; return; }
        var p = camera.Node.Position;
        _settledFrames = Vector3.DistanceSquared(p, _lastCameraPosition) < 1e-4f ? _settledFrames + 1 : 0;
        _lastCameraPosition = p;
    }

    /// <summary>The level takes a stroke, the character stands still and the view has stopped moving.</summary>
    private bool ReadyToDraw(BaseLevel level)
    {
        if (level.CurrentState.Value != BaseLevel.State.Initialized || _settledFrames < 3) return false;
        var character = level.Character;
        if (!character.IsAlive()) return false;
        var s = character.CurrentState.Value;
        if (s is not (CharacterState.CharacterStateNone or CharacterState.CharacterStateIdle or CharacterState.CharacterStateStanding)) return false;
        return _strokeThisLevel || _levelSeconds >= WalkerSettleLimit || WalkersSettled(level);
    }

    /// <summary>
    /// Walkers stroll a moment before they stop to aim, and stand still once they do until a stroke begins; a
    /// stroke started before they stop would meet them stopping half way.
    /// </summary>
    private static bool WalkersSettled(BaseLevel level)
    {
        var enemies = level.Enemies;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] is MovingEnemy { aimAtStartEnabled: true } walker && walker.IsActive() && walker.Positions.Count >= 2
                && !walker.IsAimingInProgress.Value)
                return false;
        return true;
    }

    private void BeginStroke(BaseLevel level)
    {
        if (!_survey.Survey(level, _planner, out var start) || _survey.Targets == 0)
        {
            _phase = Phase.Watching;
            return;
        }
        _speed = Reaction(13f, 17f);
        int reached = _planner.Plan(start, _stroke);
        reached = LeadMovingTargets(level, start, reached);
        _survey.ForgetTargets();
        // Buttons over the floor take the finger: plan round them.
        for (int round = 0; round < 4 && reached > 0 && !_survey.StrokeReachesTheFloor(level, _planner.Grid, _stroke, _planner.WorldStroke); round++)
            reached = _planner.Plan(start, _stroke);
        if (reached < _survey.Targets) PartialStrokes++;
        if (reached == 0 || _stroke.Count == 0)
        {
            // Nothing in reach from here; look again in a moment.
            _phase = Phase.Reacting;
            _timer = 0.5f;
            return;
        }
        if (level.Node.GetComponentInChildren<DrawingFloor>() is not { } floor)
        {
            _phase = Phase.Watching;
            return;
        }
        _floorY = floor.Node.Position.Y;
        _strokeLength = 0f;
        for (int i = 1; i < _stroke.Count; i++) _strokeLength += Vector2.Distance(_stroke[i - 1], _stroke[i]);
        _along = 0f;
        _strokeThisLevel = true;
        if (!TryPixel(level, _stroke[0], out var px)) { _phase = Phase.Watching; return; }
        Finger.Down(px);
        Strokes++;
        _phase = Phase.Drawing;
    }

    /// <summary>
    /// Plans again through where walkers and runners will be when the hero gets there, a few rounds, since a new
    /// route changes when it gets there. Standing enemies stay where they are.
    /// </summary>
    private int LeadMovingTargets(BaseLevel level, Vector2 start, int reached)
    {
        var enemies = _survey.TargetEnemies;
        bool anyMoving = false;
        for (int i = 0; i < enemies.Count; i++) anyMoving |= enemies[i] is MovingEnemy or RunnerEnemy;
        var character = level.Character;
        if (!anyMoving || reached == 0 || !character.IsAlive()) return reached;
        _expected.Clear();
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i].GetPosition();
            _expected.Add(new Vector2(p.X, p.Z));
        }
        for (int round = 0; round < LeadRounds; round++)
        {
            _forecast.Lead(enemies, _expected, start, _stroke, _speed, character.Settings);
            _survey.Retarget(_planner, _expected);
            reached = _planner.Plan(start, _stroke);
            if (reached == 0) break;
        }
        return reached;
    }

    /// <summary>A dots level takes no stroke: the dots are put in place and the run button pressed.</summary>
    private void BeginDots(BaseLevel level)
    {
        if (!_dots.Begin(level))
        {
            _phase = Phase.Reacting;
            _timer = 0.5f;
            return;
        }
        Strokes++;
        _phase = Phase.PlacingDots;
    }

    /// <summary>Moves the finger along the stroke at its speed; lifts at the end.</summary>
    private void Trace(BaseLevel level, float dt)
    {
        _along += _speed * dt;
        if (_along >= _strokeLength)
        {
            TryPixel(level, _stroke[^1], out var end);
            Finger.Up(end);
            _phase = Phase.Running;
            _timer = 1f;
            return;
        }
        float walked = _along;
        int i = 0;
        float sum = 0f;
        for (; i < _stroke.Count - 1; i++)
        {
            float piece = Vector2.Distance(_stroke[i], _stroke[i + 1]);
            if (sum + piece >= walked) break;
            sum += piece;
        }
        var a = _stroke[i];
        var b = _stroke[Math.Min(i + 1, _stroke.Count - 1)];
        float len = Vector2.Distance(a, b);
        var at = len > 1e-6f ? Vector2.Lerp(a, b, (walked - sum) / len) : a;
        if (TryPixel(level, at, out var px)) Finger.Move(px);
    }

    private bool TryPixel(BaseLevel level, Vector2 floorPoint, out Vector2 px)
    {
        px = Finger.Position;
        var camera = level.CameraBehaviour?.MainCamera;
        if (!camera.IsAlive()) return false;
        var p = camera.WorldToScreenPoint(new Vector3(floorPoint.X, _floorY, floorPoint.Y));
        if (p.Z <= 0f) return false;
        px = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Presses the button of the screen that follows a won level: down, then up a frame later.</summary>
    private void Tap()
    {
        if (Finger.IsDown)
        {
            Finger.Up(Finger.Position);
            _timer = 1f;
            return;
        }
        if (_buttons.TryFind(out var px))
        {
            Finger.Down(px);
            _timer = 0.05f;
        }
        else _timer = 0.1f;
    }

    private void LetGo()
    {
        if (Finger.IsDown) Finger.Up(Finger.Position);
    }
}
