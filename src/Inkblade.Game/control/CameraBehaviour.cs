using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Effects;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Levels;
using MTweens;

namespace Inkblade.Game.Control;

/// <summary>The level camera rig: follows a target inside edges, flies between stages, plays the finisher zoom.</summary>
public class CameraBehaviour : Component
{
    public Camera? mainCamera;
    public CameraShaker? shaker;
    public MTweenRotation? rotator;

    public bool isCameraUnscaled;
    public bool isZoomTimeScaled;
    public Vector3 targetOffset = new(0f, 25f, -30f);
    public Vector3 alternativeTargetOffset = new(0f, 30f, -40f);
    public float alternativeRotation = -45f;

    public float zoomForwardDuration = 0.5f;
    public float zoomStayDuration = 0.5f;
    public float defaultZoomBackwardDuration = 0.5f;
    public float finalZoomBackwardDuration = 2f;
    public float fortniteDanceDelay = 1f;

    public float rightDampingScale = 2f;
    public float forwardDampingScale = 2f;
    public float upDampingScale = 2f;

    public AnimationCurve cameraMoveCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float cameraFlyDuration = 1f;
    public float zoomCoefficient = 0.5f;

    public float afterFinisherZoomCoefficient = 1f;
    public Vector3 afterFinishAdditionalCameraOffset;
    public float afterFinisherCameraAngleX;
    public AnimationCurve afterFinisherZoomCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    protected Node? _followingTarget;
    public EdgeCameraPosition? currentEdgePositions;
    public Vector3 currentTargetOffset;
    public Vector3 oldTargetOffset;
    public bool isZoomEnabled;

    // Made once with the rig: a finisher's zoom, hold and zoom-out and the flight between stages start them
    // again, so none of it allocates in play.
    private FrameStep _zoomIn = null!, _zoomOut = null!, _flight = null!;
    private OneShotTimer _hold = null!;
    private bool _zoomIsFinal;
    private float _zoomTimer;
    private Vector3 _startRotation, _endRotation;
    private Vector3 _tempTargetOffset, _tempOffset;
    private float _tempZoom;
    private Quaternion _oldRotation, _newRotation;

    // The finisher frames the last cut: the rig leaves its target for that point during the zoom-in and hold.
    private bool _isFramingCut;
    private Vector3 _framingStart, _framingRigPosition;

    private float _flyTimer;
    private Vector3 _initialCameraPosition, _flyDestination;
    private Action? _flyCallback;

    public Camera? MainCamera => mainCamera;
    public Node? FollowingTarget => _followingTarget.OrNull();
    public CameraShaker? Shaker => shaker;

    private static bool NewCameraMode => RemoteGameConfig.IsNewCameraModeEnabled;

    protected override void Awake()
    {
        _zoomIn = new FrameStep(Loop.UpdateFrames, ZoomInStep).AddTo(this);
        _zoomOut = new FrameStep(Loop.UpdateFrames, ZoomOutStep).AddTo(this);
        _flight = new FrameStep(Loop.UpdateFrames, FlyStep).AddTo(this);
        _hold = new OneShotTimer(Loop, StartZoomOut).AddTo(this);
        if (!mainCamera.IsAlive()) mainCamera = Node.GetComponentInChildren<Camera>(true);
        currentTargetOffset = NewCameraMode ? alternativeTargetOffset : targetOffset;
        UpdateCameraPosition();
        if (NewCameraMode) Node.Rotation = Rotations.Euler(0f, alternativeRotation, 0f);
    }

    public void StartFollowingTarget(Node? target) => _followingTarget = target;

    public void SetCameraEdgePosition(EdgeCameraPosition? edges) => currentEdgePositions = edges;

    /// <summary>The edges of a level without stages, from the gameplay settings.</summary>
    public virtual void SetDefaultEdges()
    {
        var s = GameSettings.Instance;
        currentEdgePositions = new EdgeCameraPosition(s.ZMaxEdge, s.ZMinEdge, s.XMaxEdge, s.XMinEdge);
    }

    public virtual void UpdateCameraPosition()
    {
        if (mainCamera.IsAlive()) mainCamera.Node.LocalPosition = currentTargetOffset;
    }

    protected override void LateUpdate()
    {
        if (!_isFramingCut) Follow();
    }

    private void Follow()
    {
        var target = _followingTarget;
        if (!target.IsAlive()) return;
        var time = Time;
        float dt = isCameraUnscaled ? time.UnscaledDeltaTime : time.DeltaTime;

        var p = Node.Position;
        var v = p - target.Position;
        var r = SafeNormalize(Node.Right);
        var f = SafeNormalize(Node.Forward);
        var u = SafeNormalize(new Vector3(0f, Node.Up.Y, 0f));

        var config = RemoteGameConfig.Current;
        float kR = config.cameraMoveRightDamping * (isZoomEnabled ? rightDampingScale : 1f);
        float kF = config.cameraMoveForwardDamping * (isZoomEnabled ? forwardDampingScale : 1f);
        float kU = config.cameraMoveUpDamping * (isZoomEnabled ? upDampingScale : 1f);

        // Each axis closes its own share of the gap measured at the start of the frame.
        var p1 = Vector3.Lerp(p, p - r * Vector3.Dot(v, r), Math.Clamp(dt * kR, 0f, 1f));
        var p2 = Vector3.Lerp(p1, p1 - f * Vector3.Dot(v, f), Math.Clamp(dt * kF, 0f, 1f));
        var p3 = Vector3.Lerp(p2, p2 - u * Vector3.Dot(v, u), Math.Clamp(dt * kU, 0f, 1f));

        var edges = currentEdgePositions;
        if (edges is not null)
        {
            if (p3.X > edges.XMaxEdge.X) p3.X = edges.XMaxEdge.X;
            else if (p3.X < edges.XMinEdge.X) p3.X = edges.XMinEdge.X;
            if (p3.Z > edges.ZMaxEdge.Z) p3.Z = edges.ZMaxEdge.Z;
            else if (p3.Z < edges.ZMinEdge.Z) p3.Z = edges.ZMinEdge.Z;
        }
        Node.Position = p3;
    }

    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>Seconds the level waits after starting the finisher.</summary>
    public float GetZoomDuration(bool isFinal) =>
        isFinal ? fortniteDanceDelay : zoomForwardDuration + zoomStayDuration + defaultZoomBackwardDuration;

    private float ZoomDeltaTime => isZoomTimeScaled ? Time.DeltaTime : Time.UnscaledDeltaTime;

    private ClockKind ZoomClock => isZoomTimeScaled ? ClockKind.Scaled : ClockKind.Unscaled;

    /// <summary>
    /// The finisher that frames <paramref name="cut"/> (the last kill) in the middle of the view: the rig glides
    /// there while zooming in and stays for the hold, then follows its target again as it zooms out.
    /// </summary>
    public void RunFinisherAnimations(bool isFinal, Vector3 cut)
    {
        RunFinisherAnimations(isFinal);
        _framingStart = Node.Position;
        _framingRigPosition = RigPositionCentring(cut);
        _isFramingCut = true;
    }

    // Where the rig must stand so the camera, once zoomed in and at rest (no shake), looks straight at the point.
    private Vector3 RigPositionCentring(Vector3 point)
    {
        var camera = mainCamera.OrNull()?.Node;
        var parent = camera?.Parent;
        if (camera is null || parent is null) return new Vector3(point.X, Node.Position.Y, point.Z);
        var restRotation = camera.LocalRotation;
        if (shaker.IsAlive()) restRotation *= Quaternion.Inverse(shaker.RotationOffset);
        var forward = Vector3.Transform(Vector3.UnitZ, parent.Rotation * restRotation);
        var offset = parent.TransformPoint(oldTargetOffset * zoomCoefficient) - Node.Position;
        var rig = Node.Position;
        if (MathF.Abs(forward.Y) < 1e-4f) return new Vector3(point.X - offset.X, rig.Y, point.Z - offset.Z);
        float along = (point.Y - rig.Y - offset.Y) / forward.Y;
        return new Vector3(point.X - offset.X - forward.X * along, rig.Y, point.Z - offset.Z - forward.Z * along);
    }

    /// <summary>Zooms in, holds and zooms back out; on the last stage the edges go and the rig may turn.</summary>
    public virtual void RunFinisherAnimations(bool isFinal)
    {
        _isFramingCut = false;
        // One finisher at a time: a new one replaces whatever is left of the last.
        StopZoom();
        _hold.Stop();

        if (isFinal) currentEdgePositions = null;
        isZoomEnabled = true;
        _zoomIsFinal = isFinal;
        oldTargetOffset = currentTargetOffset;
        _zoomTimer = 0f;
        _zoomIn.Start();
    }

    private void StopZoom()
    {
        _zoomIn.Stop();
        _zoomOut.Stop();
    }

    private void ZoomInStep()
    {
        _zoomTimer += ZoomDeltaTime;
        if (_zoomTimer >= zoomForwardDuration)
        {
            _zoomTimer = zoomForwardDuration;
            _zoomIn.Stop();
            StartUnZoomingAction(_zoomIsFinal);
        }
        float t = zoomForwardDuration > 0f ? _zoomTimer / zoomForwardDuration : 1f;
        currentTargetOffset = Vector3.Lerp(oldTargetOffset, oldTargetOffset * zoomCoefficient, t);
        UpdateCameraPosition();
        if (_isFramingCut) Node.Position = Vector3.Lerp(_framingStart, _framingRigPosition, t * t * (3f - 2f * t));
    }

    protected virtual void StartUnZoomingAction(bool isFinal)
    {
        if (rotator.IsAlive())
        {
            _startRotation = rotator.StartRotation;
            _endRotation = rotator.EndRotation;
            if (isFinal)
            {
                var euler = Node.EulerAngles;
                rotator.StartRotation += euler;
                rotator.EndRotation += euler;
                rotator.PlayForward();
            }
        }
        _hold.Start(zoomStayDuration, ZoomClock);
    }

    private void StartZoomOut()
    {
        _isFramingCut = false;
        bool isFinal = _zoomIsFinal;
        _tempTargetOffset = currentTargetOffset;
        if (NewCameraMode) oldTargetOffset.X = 0f;
        _zoomTimer = 0f;
        _oldRotation = Node.LocalRotation;
        var euler = Node.EulerAngles;
        _newRotation = Rotations.Euler(afterFinisherCameraAngleX, euler.Y, euler.Z);
        _tempOffset = isFinal ? afterFinishAdditionalCameraOffset : Vector3.Zero;
        _tempZoom = isFinal ? afterFinisherZoomCoefficient : 1f;
        StopZoom();
        _zoomOut.Start();
    }

    private void ZoomOutStep()
    {
        bool isFinal = _zoomIsFinal;
        _zoomTimer += ZoomDeltaTime;
        float duration = isFinal ? finalZoomBackwardDuration : defaultZoomBackwardDuration;
        float t = duration > 0f ? _zoomTimer / duration : 1f;
        if (t >= 1f)
        {
            _zoomOut.Stop();
            isZoomEnabled = false;
            t = 1f;
        }
        float c = afterFinisherZoomCurve.Evaluate(t);
        if (isFinal && rotator.IsAlive())
        {
            // The playing rotator keeps turning the rig, about a base that blends towards the after-finish angle.
            var blended = Rotations.ToEuler(Rotations.Lerp(_oldRotation, _newRotation, c));
            rotator.EndRotation = _endRotation + blended;
            rotator.StartRotation = _startRotation + blended;
        }
        currentTargetOffset = Vector3.Lerp(_tempTargetOffset, (oldTargetOffset + _tempOffset) * _tempZoom, Math.Clamp(c, 0f, 1f));
        UpdateCameraPosition();
    }

    /// <summary>Flies the rig to <paramref name="position"/> on scaled time, then calls back.</summary>
    public virtual void MoveToDestination(Vector3 position, Action? callback)
    {
        _flight.Stop();
        _initialCameraPosition = Node.Position;
        _flyDestination = position;
        _flyCallback = callback;
        _flyTimer = 0f;
        _flight.Start();
    }

    private void FlyStep()
    {
        _flyTimer += Time.DeltaTime;
        bool arrived = _flyTimer >= cameraFlyDuration;
        if (arrived) _flyTimer = cameraFlyDuration;
        float t = cameraFlyDuration > 0f ? _flyTimer / cameraFlyDuration : 1f;
        Node.Position = Vector3.Lerp(_initialCameraPosition, _flyDestination, cameraMoveCurve.Evaluate(t));
        if (!arrived) return;

        if (NewCameraMode) _followingTarget = null;
        _flight.Stop();
        var callback = _flyCallback;
        _flyCallback = null;
        // The rig is already at the destination when the level hears it arrived.
        callback?.Invoke();
    }
}
