using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Util;
using Screen = Inkblade.Engine.Core.Screen;

namespace Inkblade.Game.Objects;

/// <summary>
/// Flies a node from the arena onto an interface element: the end point lies on the game camera's ray through
/// the element's place on screen, a set distance from the camera, recomputed every frame so it follows a moving
/// camera. On the way the node drifts off and shrinks. Besides its own node, an engine held by the interface
/// carries other nodes handed to it (<see cref="Launch"/>), several in the air at once.
/// </summary>
public sealed class IngameToUICollectable : IIngameCollectable, IDisposable
{
    /// <summary>The flight settings, set by the level designer on each pick-up.</summary>
    public sealed class ObjectDesc
    {
        public float distanceToCamera = 26.77f;
        public MinMaxFloat collectDelay = new(0.05f, 0.1f);
        public MinMaxFloat collectDuration = new(0.55f, 0.7f);
        public MinMaxFloat velocity = new(4f, 6f);
        public MinMaxFloat velocityDamping = new(2f, 3f);
        public AnimationCurve collectVelocityCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public AnimationCurve scaleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        /// <summary>Fly on real time rather than game time, so a flight during the dash's slow motion keeps its pace.</summary>
        public bool ignoreTimeScale;
    }

    private readonly ObjectDesc _currentDesc;
    private readonly Node? _objectTransform;
    private readonly Component? _owner;
    private readonly GameLoop _loop = GameLoop.Current;
    private Camera? _cachedGameCamera;
    private Camera? _cachedUiGameCamera;
    private Node? _finishTransform;
    private Vector3 _finishPosition;

    // The wait before the flight and its frames, made with the engine: a gem flies again, or a shared engine
    // carries flight after flight, without allocating.
    private readonly OneShotTimer _wait;
    private readonly FrameStep _frames;
    private Action? _onFinish;
    private float _timer, _duration, _speed, _damping;
    private Vector3 _startScale, _viewport;
    private bool _finished;
    private bool _tiedToOwner;

    // Launched nodes, stepped together by one per-frame callback; the array is kept, so a launch allocates
    // nothing once it has grown to the most ever in the air.
    private Passenger[] _passengers = new Passenger[4];
    private int _passengerCount;
    private readonly FrameStep _passengerFrames;
    private Node?[] _landedNodes = new Node?[4];
    private Action<Node>?[] _landedCallbacks = new Action<Node>?[4];

    private struct Passenger
    {
        public Node Node;
        public Action<Node>? OnLanded;
        public float Delay, Timer, Duration, Speed, Damping;
        public Vector3 StartScale, Viewport;
        public bool Begun;
    }

    public IngameToUICollectable(ObjectDesc desc, Node? objectTransform, Camera? uiCamera, Camera? gameCamera)
        : this(desc, objectTransform, uiCamera, gameCamera, null) { }

    /// <summary>As the plain constructor; the flight ends with <paramref name="owner"/> if it goes first.</summary>
    public IngameToUICollectable(ObjectDesc desc, Node? objectTransform, Camera? uiCamera, Camera? gameCamera, Component? owner)
    {
        _currentDesc = desc;
        _objectTransform = objectTransform;
        _cachedUiGameCamera = uiCamera;
        _cachedGameCamera = gameCamera;
        _owner = owner;
        _wait = new OneShotTimer(_loop, Begin);
        _frames = new FrameStep(_loop.UpdateFrames, StepFrame);
        _passengerFrames = new FrameStep(_loop.UpdateFrames, StepPassengers);
    }

    public Vector3 FinishPosition => _finishPosition;
    public bool IsFlying => (_wait.IsRunning || _frames.IsRunning) && !_finished;
    public bool IsFinished => _finished;
    public Camera? GameCamera => _cachedGameCamera;
    /// <summary>Launched nodes not yet landed (waiting or flying).</summary>
    public int LaunchedInAir => _passengerCount;

    public void SetCameras(Camera? gameCamera, Camera? uiCamera)
    {
        _cachedGameCamera = gameCamera;
        _cachedUiGameCamera = uiCamera;
    }

    public void SetGameCamera(Camera? gameCamera) => _cachedGameCamera = gameCamera;

    public void SetTargetTransform(Node? finishTransform) => _finishTransform = finishTransform;

    /// <summary>Starts the flight after its delay; returns at once.</summary>
    public void Collect(Action? onFinishCallback)
    {
        StopOwnFlight();
        _finished = false;
        _onFinish = onFinishCallback;
        var clock = _currentDesc.ignoreTimeScale ? ClockKind.Unscaled : ClockKind.Scaled;
        _wait.Start(_currentDesc.collectDelay.Random(), clock);
        TieToOwner();
    }

    private void TieToOwner()
    {
        if (_owner is null || _tiedToOwner) return;
        _tiedToOwner = true;
        this.AddTo(_owner);
    }

    /// <summary>
    /// Flies <paramref name="node"/> onto the target after <paramref name="delay"/> seconds, alongside whatever
    /// else this engine carries. Its duration, drift and damping are taken from the description's ranges at
    /// <paramref name="spread"/> (0..1) instead of being drawn, so a shared engine's flights leave the game's
    /// seeded random sequence alone. <paramref name="onLanded"/> gets the node when it arrives.
    /// </summary>
    public void Launch(Node node, float delay, float spread, Action<Node>? onLanded)
    {
        if (!node.IsAlive()) return;
        if (_passengerCount == _passengers.Length) Array.Resize(ref _passengers, _passengers.Length * 2);
        _passengers[_passengerCount++] = new Passenger
        {
            Node = node,
            OnLanded = onLanded,
            Delay = delay,
            Duration = _currentDesc.collectDuration.Lerp(spread),
            Speed = _currentDesc.velocity.Lerp(spread),
            Damping = _currentDesc.velocityDamping.Lerp(1f - spread),
        };
        if (!_passengerFrames.IsRunning) _passengerFrames.Start();
        TieToOwner();
    }

    /// <summary>Drops every launched node where it is, without calling back.</summary>
    public void CancelLaunched()
    {
        _passengerFrames.Stop();
        Array.Clear(_passengers, 0, _passengerCount);
        _passengerCount = 0;
    }

    private void StepPassengers()
    {
        float dt = FrameTime;
        int landed = 0;
        int kept = 0;
        for (int i = 0; i < _passengerCount; i++)
        {
            ref var p = ref _passengers[i];
            if (!p.Node.IsAlive()) continue;
            if (!p.Begun)
            {
                p.Delay -= dt;
                if (p.Delay > 0f)
                {
                    _passengers[kept++] = p;
                    continue;
                }
                p.Begun = true;
                p.StartScale = p.Node.LocalScale;
                p.Viewport = TargetViewport();
            }
            p.Timer += dt;
            bool arrived = p.Timer >= p.Duration;
            Move(p.Node, arrived ? 1f : p.Timer / p.Duration, dt, ref p.Speed, p.Damping, p.StartScale, p.Viewport);
            if (!arrived)
            {
                _passengers[kept++] = p;
                continue;
            }
            if (landed == _landedNodes.Length)
            {
                Array.Resize(ref _landedNodes, landed * 2);
                Array.Resize(ref _landedCallbacks, landed * 2);
            }
            _landedNodes[landed] = p.Node;
            _landedCallbacks[landed++] = p.OnLanded;
        }
        Array.Clear(_passengers, kept, _passengerCount - kept);
        _passengerCount = kept;
        if (kept == 0) _passengerFrames.Stop();
        // Called back after the step, so a callback may launch again.
        for (int i = 0; i < landed; i++)
        {
            var node = _landedNodes[i]!;
            var callback = _landedCallbacks[i];
            _landedNodes[i] = null;
            _landedCallbacks[i] = null;
            callback?.Invoke(node);
        }
    }

    private float FrameTime
    {
        get
        {
            var time = _loop.Time;
            return _currentDesc.ignoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
        }
    }

    private void Begin()
    {
        if (!_objectTransform.IsAlive()) return;
        _timer = 0f;
        _duration = _currentDesc.collectDuration.Random();
        _startScale = _objectTransform.LocalScale;
        _speed = _currentDesc.velocity.Random();
        _damping = _currentDesc.velocityDamping.Random();
        _viewport = TargetViewport();
        Log.Debug($"position on screen: {_viewport}");
        // The first step is taken at once, in this frame.
        if (Step()) return;
        _frames.Start();
    }

    private void StepFrame() => Step();

    // Where the target sits on screen, 0..1 from the bottom left: an interface element by its rectangle, anything
    // else through the interface camera.
    private Vector3 TargetViewport()
    {
        var target = _finishTransform;
        if (!target.IsAlive()) return new Vector3(0.5f, 0.5f, 0f);
        var rect = target.GetComponent<RectTransform>();
        if (rect is not null && _loop.Screen.Width > 0 && _loop.Screen.Height > 0)
        {
            var c = rect.ScreenRect.Center;
            return new Vector3(c.X / _loop.Screen.Width, c.Y / _loop.Screen.Height, 0f);
        }
        return _cachedUiGameCamera.IsAlive() ? _cachedUiGameCamera.WorldToViewportPoint(target.Position) : new Vector3(0.5f, 0.5f, 0f);
    }

    /// <summary>One frame of the flight; true once it has ended.</summary>
    private bool Step()
    {
        if (_finished) return true;
        var node = _objectTransform;
        if (!node.IsAlive())
        {
            StopOwnFlight();
            return true;
        }
        _timer += FrameTime;
        if (_timer < _duration)
        {
            ApplyStep(_timer / _duration);
            return false;
        }
        ApplyStep(1f);
        Log.Debug($"finish position: {node.Position}");
        StopOwnFlight();
        _finished = true;
        var finish = _onFinish;
        _onFinish = null;
        finish?.Invoke();
        return true;
    }

    private void ApplyStep(float t) => Move(_objectTransform!, t, FrameTime, ref _speed, _damping, _startScale, _viewport);

    private void Move(Node node, float t, float dt, ref float speed, float damping, Vector3 startScale, Vector3 viewport)
    {
        var camera = _cachedGameCamera;
        if (camera.IsAlive())
        {
            var eye = camera.Node.Position;
            var through = camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f)) - eye;
            if (through.LengthSquared() > 1e-12f) _finishPosition = eye + Vector3.Normalize(through) * _currentDesc.distanceToCamera;
        }
        speed += (0f - speed) * Math.Clamp(dt * damping, 0f, 1f);
        var drift = node.Up + (camera.IsAlive() ? camera.Node.Right + camera.Node.Forward : Vector3.Zero);
        if (drift.LengthSquared() > 1e-12f) drift = Vector3.Normalize(drift);
        var drifted = node.Position + drift * (dt * speed);
        node.Position = Vector3.Lerp(drifted, _finishPosition, _currentDesc.collectVelocityCurve.Evaluate(t));
        node.LocalScale = Vector3.Lerp(startScale, Vector3.Zero, _currentDesc.scaleCurve.Evaluate(t));
    }

    private void StopOwnFlight()
    {
        _wait.Stop();
        _frames.Stop();
    }

    /// <summary>Ends its own flight and drops every launched one.</summary>
    public void Dispose()
    {
        StopOwnFlight();
        CancelLaunched();
    }
}
