using System.Diagnostics;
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
/// the button. It only reads the live level and acts through its finger. It thinks while it reacts: the look
/// and the plan are spread over the frames of its reaction time, a fixed amount of work each
/// (<see cref="PlanningBudget"/>), so no frame waits long for it and the same seed plans the same strokes at the
/// same frames on any machine. If anything it looked at has moved by the time it would draw, it looks again.
/// </summary>
public sealed class Autoplayer : ILoopSystem
{
    private enum Phase { Watching, Reacting, Preparing, Drawing, PlacingDots, Running, Tapping }

    // The stroke or the dots being got ready while the player reacts.
    private enum Prep { Surveying, Planning, PlanningDots, Ready, Failed }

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
    private float _roughness;
    private Vector2 _strayPhase;
    private readonly (float Wall, float Hostage, float Pit, float Deadly) _steady;
    private float _levelSeconds;
    private bool _strokeThisLevel;

    // The stroke being planned: first through where everyone stands, then (with walkers or runners about) a few
    // rounds through where they will be, then again round any interface in the way.
    private enum PlanStage { First, Leading, AroundInterface }
    private PlanStage _planStage;
    private Prep _prep;
    private Vector2 _planStart;
    private int _planRound, _leadRound;
    // On failure: back to watching, or (false) react again in a moment.
    private bool _failToWatching;
    private bool _partial;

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
        _steady = (_survey.WallClearance, _survey.HostageClearance, _survey.PitClearance, _survey.DeadlyClearance);
    }

    public int Order => 1000;

    public AutoplayFinger Finger { get; }

    /// <summary>Strokes drawn so far.</summary>
    public int Strokes { get; private set; }

    /// <summary>Strokes planned that could not reach every enemy in view.</summary>
    public int PartialStrokes { get; private set; }

    /// <summary>Units of planning work done per frame (about 50 ns each on a desktop CPU).</summary>
    public int PlanningBudget { get; set; } = 3000;

    /// <summary>Milliseconds the player itself has taken so far (looking, planning, moving the finger), on the main thread.</summary>
    public double TotalMilliseconds { get; private set; }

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
        long started = Stopwatch.GetTimestamp();
        Play();
        TotalMilliseconds += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void Play()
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
                if (ReadyToDraw(level)) React(level, Reaction(0.2f, 0.45f));
                break;
            case Phase.Reacting:
                if (!ReadyToDraw(level)) { Abandon(); break; }
                _timer -= dt;
                if (_timer > 0f)
                {
                    Prepare(level);
                    break;
                }
                // Time to draw: on what was planned meanwhile if nothing has moved since the look, else on a fresh
                // look (planned from then on without looking back, or a runner would keep it from ever drawing).
                if (_prep != Prep.Surveying && !PlanStillHolds(level)) StartPreparing(level);
                else if (_prep is not (Prep.Ready or Prep.Failed)) Prepare(level);
                _phase = Phase.Preparing;
                Act(level);
                break;
            case Phase.Preparing:
                if (!ReadyToDraw(level)) { Abandon(); break; }
                Prepare(level);
                Act(level);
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

    private float Reaction(float min, float max) => (min + (float)_random.NextDouble() * (max - min)) * (1f + Roughness);

    /// <summary>
    /// How fast the view may still drift, in world units a second, when the finger goes down: a player draws while
    /// the camera eases after the hero (it takes seconds to come to rest, longer than the enemies wait), not while
    /// it flies to the next stage.
    /// </summary>
    public const float SettledCameraSpeed = 6f;

    /// <summary>The shortest walk worth a stroke towards targets out of reach, in world units.</summary>
    public const float WalkTowardsMinimum = 3f;

    private void TrackCamera(BaseLevel level)
    {
        var camera = level.CameraBehaviour?.MainCamera;
        if (!camera.IsAlive()) { _settledFrames = 0; return; }
        var p = camera.Node.Position;
        float step = SettledCameraSpeed * MathF.Max(_loop.Time.UnscaledDeltaTime, 1f / 240f);
        _settledFrames = Vector3.DistanceSquared(p, _lastCameraPosition) < step * step ? _settledFrames + 1 : 0;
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

    /// <summary>Starts the reaction time, thinking from this frame on.</summary>
    private void React(BaseLevel level, float seconds)
    {
        _phase = Phase.Reacting;
        _timer = seconds;
        StartPreparing(level);
    }

    /// <summary>Looks at the arena: half now, the rest the next frame, then plans in the frames after.</summary>
    private void StartPreparing(BaseLevel level)
    {
        KeepClearances(rough: !level.IsDotsLevel);
        if (_survey.Begin(level, _planner))
        {
            _prep = Prep.Surveying;
            return;
        }
        // Nothing to plan on yet.
        Fail(toWatching: !level.IsDotsLevel);
    }

    /// <summary>One frame's share of looking and planning.</summary>
    private void Prepare(BaseLevel level)
    {
        switch (_prep)
        {
            case Prep.Surveying:
                _survey.Finish(level, _planner);
                if (level.IsDotsLevel) BeginDots(level);
                else BeginPlanning();
                break;
            case Prep.Planning:
            {
                int budget = PlanningBudget;
                if (_planner.Step(ref budget)) PlanDone(level);
                break;
            }
            case Prep.PlanningDots:
            {
                int budget = PlanningBudget;
                var progress = _dots.Plan(level, ref budget);
                if (progress == PlanProgress.Ready) _prep = Prep.Ready;
                else if (progress == PlanProgress.Failed) Fail(toWatching: false);
                break;
            }
        }
    }

    /// <summary>Once ready (and the reaction time over): the finger goes down, or the failure is acted on.</summary>
    private void Act(BaseLevel level)
    {
        if (_prep == Prep.Ready)
        {
            _survey.ForgetTargets();
            if (level.IsDotsLevel)
            {
                Strokes++;
                _phase = Phase.PlacingDots;
            }
            else BeginStroke(level);
        }
        else if (_prep == Prep.Failed)
        {
            _survey.ForgetTargets();
            if (_partial) PartialStrokes++;
            _partial = false;
            if (_failToWatching) _phase = Phase.Watching;
            // Nothing in reach from here; look again in a moment.
            else React(level, 0.5f);
        }
    }

    /// <summary>
    /// What was planned while reacting can be drawn now: nothing looked at has moved since, and if the plan went
    /// round the interface (which may have been a screen fading out), it reaches everything and still finds the floor.
    /// </summary>
    private bool PlanStillHolds(BaseLevel level)
    {
        if (!_survey.StillAsSurveyed(level)) return false;
        if (level.IsDotsLevel)
            return _dots.InterfaceRounds == 0 || (_prep == Prep.Ready && !_dots.Partial && _survey.StrokeReachesTheFloor(level, _planner.Grid, _dots.PlacesPlanned));
        return _planRound == 0 || (_prep == Prep.Ready && !_partial && _survey.StrokeReachesTheFloor(level, _planner.Grid, _stroke, _planner.WorldStroke));
    }

    private void Fail(bool toWatching)
    {
        _prep = Prep.Failed;
        _failToWatching = toWatching;
    }

    private void BeginPlanning()
    {
        if (_survey.Targets == 0)
        {
            Fail(toWatching: true);
            return;
        }
        var start = _survey.Start;
        _speed = Reaction(13f, 17f);
        _planStart = start;
        _planStage = PlanStage.First;
        _planRound = 0;
        _planner.Begin(start, _stroke);
        _prep = Prep.Planning;
    }

    /// <summary>
    /// With a plan done: plans again through where moving enemies will be, or round the interface if it is in
    /// the way; else the stroke is ready.
    /// </summary>
    private void PlanDone(BaseLevel level)
    {
        int reached = _planner.Reached;
        if (_planStage == PlanStage.First)
        {
            _planStage = PlanStage.Leading;
            _leadRound = 0;
            if (BeginLeading(level, reached)) return;
        }
        else if (_planStage == PlanStage.Leading)
        {
            if (reached != 0 && ++_leadRound < LeadRounds && LeadRound(level)) return;
        }
        _planStage = PlanStage.AroundInterface;
        // Buttons over the floor take the finger: plan round them.
        if (_planRound < 4 && reached > 0 && !_survey.StrokeReachesTheFloor(level, _planner.Grid, _stroke, _planner.WorldStroke))
        {
            _planRound++;
            _planner.Begin(_planStart, _stroke);
            return;
        }
        _partial = reached < _survey.Targets;
        // Everything left lies past the edge of the view: walk towards it, as a player would, and look again there.
        if (reached == 0 && _planner.PlanTowardsNearestTarget(_planStart, _stroke, WalkTowardsMinimum)) reached = 1;
        if (reached == 0 || _stroke.Count == 0) Fail(toWatching: false);
        else _prep = Prep.Ready;
    }

    /// <summary>Puts the finger down at the start of the planned stroke.</summary>
    private void BeginStroke(BaseLevel level)
    {
        if (_partial) PartialStrokes++;
        _partial = false;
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
        // A steady hand draws nothing more from the generator, so its runs stay as they were.
        if (Roughness > 0f) _strayPhase = new Vector2((float)_random.NextDouble(), (float)_random.NextDouble()) * MathF.Tau;
        if (!TryPixel(level, _stroke[0], out var px)) { _phase = Phase.Watching; return; }
        Finger.Down(px);
        Strokes++;
        _phase = Phase.Drawing;
    }

    /// <summary>
    /// With walkers or runners among the targets, starts planning again through where they will be when the hero
    /// gets there (a few rounds, since a new route changes when it gets there); standing enemies stay where they
    /// are. False when there is nothing to lead.
    /// </summary>
    private bool BeginLeading(BaseLevel level, int reached)
    {
        var enemies = _survey.TargetEnemies;
        bool anyMoving = false;
        for (int i = 0; i < enemies.Count; i++) anyMoving |= enemies[i] is MovingEnemy or RunnerEnemy;
        if (!anyMoving || reached == 0 || !level.Character.IsAlive()) return false;
        _expected.Clear();
        for (int i = 0; i < enemies.Count; i++)
        {
            var p = enemies[i].GetPosition();
            _expected.Add(new Vector2(p.X, p.Z));
        }
        return LeadRound(level);
    }

    private bool LeadRound(BaseLevel level)
    {
        var character = level.Character;
        if (!character.IsAlive()) return false;
        _forecast.Lead(_survey.TargetEnemies, _expected, _planStart, _stroke, _speed, character.Settings);
        _survey.Retarget(_planner, _expected);
        _planner.Begin(_planStart, _stroke);
        return true;
    }

    /// <summary>A dots level takes no stroke: the dots are planned, put in place and the run button pressed.</summary>
    private void BeginDots(BaseLevel level)
    {
        if (_dots.BeginPlan(level)) _prep = Prep.PlanningDots;
        else Fail(toWatching: false);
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
        if (Roughness > 0f && len > 1e-6f) at += Stray(walked, (b - a) / len);
        if (TryPixel(level, at, out var px)) Finger.Move(px);
    }

    /// <summary>
    /// 0, the default, is a steady hand. Up to 1 is a rougher one, more like a person's: it cuts closer past
    /// hostages, walls, pits and beams (half the room or less), its finger wanders off the planned stroke in a slow
    /// wave up to <see cref="MostStray"/> either side, and every reaction takes up to twice as long. For judging how
    /// hard a level is for a player rather than for a planner.
    /// </summary>
    public float Roughness
    {
        get => _roughness;
        set => _roughness = Math.Clamp(value, 0f, 1f);
    }

    // A rough hand cuts close when it draws; dots are set down with care whatever the hand, since a chain that
    // touches a wall is refused and would only be set down the same way again.
    private void KeepClearances(bool rough)
    {
        float r = rough ? _roughness : 0f;
        _survey.WallClearance = Lerp(_steady.Wall, 0.6f, r);
        _survey.HostageClearance = Lerp(_steady.Hostage, 0.85f, r);
        _survey.PitClearance = Lerp(_steady.Pit, 0.7f, r);
        _survey.DeadlyClearance = Lerp(_steady.Deadly, 0.55f, r);
    }

    private static float Lerp(float steady, float rough, float r) => steady + (rough - steady) * r;

    /// <summary>How far, in world units, the roughest hand strays off its stroke.</summary>
    public const float MostStray = 1f;

    // Two slow waves across the stroke, their phases new for each stroke; none at the finger's first touch.
    private Vector2 Stray(float along, Vector2 direction)
    {
        float wave = 0.6f * MathF.Sin(along * 0.9f + _strayPhase.X) + 0.4f * MathF.Sin(along * 2.3f + _strayPhase.Y);
        float ease = MathF.Min(1f, along / 1.5f);
        return new Vector2(-direction.Y, direction.X) * (wave * ease * Roughness * MostStray);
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

    /// <summary>The level is no longer ready for the stroke being prepared: watch again.</summary>
    private void Abandon()
    {
        _survey.ForgetTargets();
        _phase = Phase.Watching;
    }

    /// <summary>Lifts the finger and lets go of the enemies a plan cut short was about (a finished level must not stay reachable).</summary>
    private void LetGo()
    {
        if (Finger.IsDown) Finger.Up(Finger.Position);
        _survey.ForgetTargets();
    }
}
