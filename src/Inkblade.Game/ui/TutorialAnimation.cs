using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Splines;
using Inkblade.Engine.UI;
using Inkblade.Game.Control;
using Inkblade.Game.Core;
using MTweens;

namespace CustomUI;

/// <summary>
/// The tutorial finger on the game screen: it grows in over the hero, travels through the level's tutorial points
/// drawing a demonstration path with the player's path look, shrinks away, waits and starts again.
/// </summary>
public sealed class TutorialAnimation : Component, ITutorialHand
{
    /// <summary>Closer than this to the last point, a demonstration point adds nothing (the eased start crawls).</summary>
    private const float MinPointSpacing = 0.05f;

    private const int PathCapacity = 512;

    /// <summary>Played forward the finger grows into view; backward it shrinks out of view.</summary>
    public MTween? scaleTween;

    /// <summary>The drawn hand, hidden between cycles.</summary>
    public Node? tutorialItself;

    /// <summary>Canvas units per second.</summary>
    public float tutorialFingerSpeed = 100f;

    /// <summary>Scaled seconds before a new cycle starts.</summary>
    public float tutorialStartDelay = 0.5f;

    /// <summary>Scaled seconds between the end of one cycle and the reset for the next.</summary>
    public float tutorialCycleDelay = 2f;

    /// <summary>Real seconds from the finger vanishing to the path being cleared.</summary>
    public float tutorialEndDelay = 0.5f;

    public AnimationCurve fingerMoveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public Template? drawerTemplate;
    public Material? arrowsMaterial;

    public Drawer? drawer;

    private Vector3 _followingDotTransform;
    private Vector3 _followWorld;
    private readonly List<Vector3> _tutorialPositions = new();
    private readonly List<Vector3> _screenTutorialPositions = new();
    private Vector2 initialPosition;
    private Camera? _gameCamera;
    private float _canvasScale = 1f;
    private int _currentPositionIndex;
    // The pause between rounds, counted in Update so a round allocates nothing.
    private enum Pause { None, BeforeClearing, BeforeReset, BeforeStart }
    private Pause _pause;
    private float _pauseLeft;
    private Spline? _spline;
    private bool _configured, _completed;

    // The move in progress, stepped in Update: one at a time.
    private bool _moving;
    private Vector2 _moveStart, _moveFinish;
    private float _moveTimer, _moveDuration;

    private Action? _onFirstAppear, _onCycleAppear, _onVanished;

    public int CurrentPositionIndex => _currentPositionIndex;
    public bool IsMoving => _moving;
    public bool IsCompleted => _completed;
    public Spline? DemonstrationPath => _spline.OrNull();
    public IReadOnlyList<Vector3> ScreenTutorialPositions => _screenTutorialPositions;

    /// <summary>Where the fingertip is, in canvas units from the bottom-left corner.</summary>
    public Vector2 FingerPosition => RectTransform.Of(Node).AnchoredPosition;

    private RectTransform Finger => RectTransform.Of(Node);

    protected override void Awake()
    {
        _onFirstAppear = () =>
        {
            scaleTween?.OnSetEndState.RemoveListener(_onFirstAppear!);
            _currentPositionIndex = 1;
            MoveTo(ScreenPoint(0));
        };
        _onCycleAppear = () =>
        {
            scaleTween?.OnSetEndState.RemoveListener(_onCycleAppear!);
            AddPathPoint(_followingDotTransform);
            MoveTo(ScreenPoint(_currentPositionIndex));
            _currentPositionIndex++;
        };
        _onVanished = () =>
        {
            scaleTween?.OnSetBeginState.RemoveListener(_onVanished!);
            StartCycleEnd();
        };
    }

    public void SetPositionsAndCamera(Node followTransform, List<Node> finishPosition, Camera? gameCamera)
    {
        Clear();
        // A restarted tutorial level sets up again: the last demonstration path must not stay behind.
        DestroyDrawer();
        _completed = false;

        _followWorld = followTransform.Position;
        _followingDotTransform = _followWorld with { Y = 0f };
        drawer = ObjectCreator.CreateObject<Drawer>(drawerTemplate, null, false, true);

        _tutorialPositions.Clear();
        foreach (var point in finishPosition)
            if (point.IsAlive()) _tutorialPositions.Add(point.Position);
        _gameCamera = gameCamera;
        _canvasScale = CanvasScale();

        if (drawer is not null)
        {
            _spline = Spline.Create(drawer.Node);
            _spline.EnsureCapacity(PathCapacity);
            DrawingFloor.ConfigurePath(_spline, drawer.Controller, drawer.Generator, arrowsMaterial ?? PathArrows.Shared);
            // Every point counts: the demonstration grows a point a frame and must not lose its tip.
            if (drawer.Generator.IsAlive()) drawer.Generator.AngleThreshold = 0f;
            _spline.AddPoint(_followWorld);
        }
        _configured = true;
        SetUpFinger();
    }

    /// <summary>Stops everything and empties the demonstration path.</summary>
    public void Clear()
    {
        _spline.OrNull()?.ClearPoints();
        _pause = Pause.None;
        tutorialItself.OrNull()?.SetActive(true);
        _currentPositionIndex = 0;
        _moving = false;
        if (scaleTween.IsAlive())
        {
            scaleTween.OnSetEndState.RemoveAllListeners();
            scaleTween.OnSetBeginState.RemoveAllListeners();
        }
    }

    /// <summary>The level's tutorial is done: the demonstration path goes for good.</summary>
    public void Complete()
    {
        _completed = true;
        DestroyDrawer();
    }

    protected override void OnEnable()
    {
        // Shown again after the finger was lifted without a run: the cycle starts over, from where things stand now.
        if (!_configured || _completed || !_gameCamera.IsAlive()) return;
        if (_spline.IsAlive())
        {
            _spline.ClearPoints();
            _spline.AddPoint(_followWorld);
        }
        SetUpFinger();
    }

    protected override void OnDisable() => Clear();

    protected override void OnDestroy() => DestroyDrawer();

    private void DestroyDrawer()
    {
        if (drawer.IsAlive()) EngineObject.Destroy(drawer.Node);
        drawer = null;
        _spline = null;
    }

    private float CanvasScale()
    {
        var canvas = Node.GetComponentInParent<Canvas>();
        float scale = canvas is null ? 1f : canvas.ScaleFactor;
        return scale > 0f ? scale : 1f;
    }

    private void SetUpFinger()
    {
        if (!_gameCamera.IsAlive()) return;
        ProjectPoints();
        Finger.AnchoredPosition = initialPosition;
        StartCycle();
    }

    /// <summary>The hero and the tutorial points in canvas units, from the camera as it stands now.</summary>
    private void ProjectPoints()
    {
        _canvasScale = CanvasScale();
        initialPosition = ToCanvas(_followingDotTransform);
        _screenTutorialPositions.Clear();
        foreach (var p in _tutorialPositions) _screenTutorialPositions.Add(new Vector3(ToCanvas(p), 0f));
    }

    private Vector2 ToCanvas(Vector3 world)
    {
        var screen = _gameCamera!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y) / _canvasScale;
    }

    private Vector2 ScreenPoint(int index)
    {
        if (_screenTutorialPositions.Count == 0) return initialPosition;
        var p = _screenTutorialPositions[Math.Clamp(index, 0, _screenTutorialPositions.Count - 1)];
        return new Vector2(p.X, p.Y);
    }

    private void StartCycle()
    {
        var tween = scaleTween.OrNull();
        if (tween is null)
        {
            _onFirstAppear!();
            return;
        }
        tween.SetBeginState();
        tween.OnSetEndState.AddListener(_onFirstAppear!);
        tween.PlayForward();
    }

    private void MoveTo(Vector2 finish)
    {
        _moveStart = Finger.AnchoredPosition;
        _moveFinish = finish;
        float speed = tutorialFingerSpeed > 0f ? tutorialFingerSpeed : 1f;
        _moveDuration = Vector2.Distance(_moveStart, finish) / speed;
        _moveTimer = 0f;
        _moving = true;
    }

    protected override void Update()
    {
        if (_pause != Pause.None) StepPause();
        if (!_moving) return;
        _moveTimer += Time.UnscaledDeltaTime;
        bool done = _moveTimer >= _moveDuration;
        if (done) _moveTimer = _moveDuration = 1f;
        float f = _moveTimer / _moveDuration;
        if (_currentPositionIndex != 0) f = fingerMoveCurve.Evaluate(f);
        Finger.AnchoredPosition = Vector2.Lerp(_moveStart, _moveFinish, f);

        int k = _currentPositionIndex;
        if (k > 0 && k <= _tutorialPositions.Count)
        {
            var from = k < 2 ? _followingDotTransform : _tutorialPositions[k - 2];
            var to = _tutorialPositions[k - 1];
            AddPathPoint(Vector3.Lerp(from, to, f));
        }
        if (!done) return;
        _moving = false;
        OnMoveDone();
    }

    private void OnMoveDone()
    {
        if (_currentPositionIndex < _screenTutorialPositions.Count)
        {
            if (_currentPositionIndex == 0)
            {
                var tween = scaleTween.OrNull();
                if (tween is null) { _onCycleAppear!(); return; }
                tween.OnSetEndState.AddListener(_onCycleAppear!);
                tween.PlayForward();
            }
            else
            {
                MoveTo(ScreenPoint(_currentPositionIndex));
                _currentPositionIndex++;
            }
            return;
        }
        _currentPositionIndex = 0;
        var shrink = scaleTween.OrNull();
        if (shrink is null) { StartCycleEnd(); return; }
        shrink.OnSetBeginState.AddListener(_onVanished!);
        shrink.PlayBackward();
    }

    private void AddPathPoint(Vector3 point)
    {
        var spline = _spline.OrNull();
        if (spline is null) return;
        int n = spline.PointCount;
        if (n > 0 && Vector3.DistanceSquared(spline.GetPoint(n - 1), point) < MinPointSpacing * MinPointSpacing) return;
        spline.AddPoint(point);
    }

    private void StartCycleEnd()
    {
        // Without the hand there is nothing to show again: the tutorial rests after one round.
        if (!tutorialItself.IsAlive()) return;
        Wait(Pause.BeforeClearing, tutorialEndDelay);
    }

    private void Wait(Pause pause, float seconds)
    {
        _pause = pause;
        _pauseLeft = seconds;
    }

    private void StepPause()
    {
        var time = Time;
        // The first wait runs on real time, the two after it on game time.
        _pauseLeft -= _pause == Pause.BeforeClearing ? time.UnscaledDeltaTime : time.DeltaTime;
        if (_pauseLeft > 0f) return;
        var done = _pause;
        _pause = Pause.None;
        switch (done)
        {
            case Pause.BeforeClearing:
                tutorialItself.OrNull()?.SetActive(false);
                _spline.OrNull()?.ClearPoints();
                Wait(Pause.BeforeReset, tutorialCycleDelay);
                break;
            case Pause.BeforeReset:
                // Taken again each round: the window may have been resized since the last.
                if (_gameCamera.IsAlive()) ProjectPoints();
                Finger.AnchoredPosition = initialPosition;
                tutorialItself.OrNull()?.SetActive(true);
                Wait(Pause.BeforeStart, tutorialStartDelay);
                break;
            case Pause.BeforeStart:
                // With the index at 0 this move ends at once and opens a new round.
                MoveTo(initialPosition);
                break;
        }
    }
}
