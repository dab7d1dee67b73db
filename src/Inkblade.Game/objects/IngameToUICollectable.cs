using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Util;
using R3;
using Screen = Inkblade.Engine.Core.Screen;

namespace Inkblade.Game.Objects;

/// <summary>
/// Flies a node from the arena onto an interface element: the end point lies on the game camera's ray through
/// the element's place on screen, a set distance from the camera, recomputed every frame so it follows a moving
/// camera. On the way the node drifts off and shrinks.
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

    private IDisposable? _wait, _frames;
    private Action? _onFinish;
    private float _timer, _duration, _speed, _damping;
    private Vector3 _startScale, _viewport;
    private bool _finished;
    private bool _tiedToOwner;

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
    }

    public Vector3 FinishPosition => _finishPosition;
    public bool IsFlying => (_wait is not null || _frames is not null) && !_finished;
    public bool IsFinished => _finished;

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
        Dispose();
        _finished = false;
        _onFinish = onFinishCallback;
        var clock = _currentDesc.ignoreTimeScale ? ClockKind.Unscaled : ClockKind.Scaled;
        _wait = GameObservable.Timer(_currentDesc.collectDelay.Random(), clock).Subscribe(this, static (_, f) => f.Begin());
        if (_owner is not null && !_tiedToOwner)
        {
            _tiedToOwner = true;
            this.AddTo(_owner);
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
        _wait?.Dispose();
        _wait = null;
        if (!_objectTransform.IsAlive()) return;
        _timer = 0f;
        _duration = _currentDesc.collectDuration.Random();
        _startScale = _objectTransform.LocalScale;
        _speed = _currentDesc.velocity.Random();
        _damping = _currentDesc.velocityDamping.Random();
        _viewport = TargetViewport();
        Log.Message("position on screen: " + _viewport);
        // The first step is taken at once, in this frame.
        if (Step()) return;
        _frames = GameObservable.EveryUpdate().Subscribe(this, static (_, f) => f.Step());
    }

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
            Dispose();
            return true;
        }
        _timer += FrameTime;
        if (_timer < _duration)
        {
            ApplyStep(_timer / _duration);
            return false;
        }
        ApplyStep(1f);
        Log.Message("finish position: " + node.Position);
        Dispose();
        _finished = true;
        var finish = _onFinish;
        _onFinish = null;
        finish?.Invoke();
        return true;
    }

    private void ApplyStep(float t)
    {
        var node = _objectTransform!;
        var camera = _cachedGameCamera;
        float dt = FrameTime;
        if (camera.IsAlive())
        {
            var eye = camera.Node.Position;
            var through = camera.ViewportToWorldPoint(new Vector3(_viewport.X, _viewport.Y, 1f)) - eye;
            if (through.LengthSquared() > 1e-12f) _finishPosition = eye + Vector3.Normalize(through) * _currentDesc.distanceToCamera;
        }
        _speed += (0f - _speed) * Math.Clamp(dt * _damping, 0f, 1f);
        var drift = node.Up + (camera.IsAlive() ? camera.Node.Right + camera.Node.Forward : Vector3.Zero);
        if (drift.LengthSquared() > 1e-12f) drift = Vector3.Normalize(drift);
        var drifted = node.Position + drift * (dt * _speed);
        node.Position = Vector3.Lerp(drifted, _finishPosition, _currentDesc.collectVelocityCurve.Evaluate(t));
        node.LocalScale = Vector3.Lerp(_startScale, Vector3.Zero, _currentDesc.scaleCurve.Evaluate(t));
    }

    public void Dispose()
    {
        _wait?.Dispose();
        _wait = null;
        _frames?.Dispose();
        _frames = null;
    }
}
