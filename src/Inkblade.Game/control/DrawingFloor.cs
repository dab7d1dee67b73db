using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Splines;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Objects;
using R3;

namespace Inkblade.Game.Control;

/// <summary>The level's floor: turns touch rays into path points and the path into a curve with its ribbon.</summary>
public class DrawingFloor : Component
{
    /// <summary>Closer than this to the last point, a stroke point adds nothing to the path.</summary>
    public const float MinPointSpacing = 0.2f;

    /// <summary>
    /// A stroke whose finger travelled less than this over the floor is a click, not a path: it starts no run.
    /// </summary>
    public const float MinStrokeLength = 1f;

    /// <summary>Radius of the sphere swept from the last point: the path keeps this far from walls.</summary>
    public const float WallCheckRadius = 0.5f;

    public SplineController? controller;
    public SplineRibbon? generator;
    public Material? arrowsMaterial;

    // Room for a long stroke from the start: the path's buffers grow while the level loads, not while drawing.
    private const int PathCapacity = 1024;
    private const int RibbonSamples = 2048;

    public readonly List<Vector3> positions = new(PathCapacity);
    private readonly PathPortals _portals = new();
    public readonly ObservableValue<DrawingState> currentState = new(DrawingState.Default);

    protected Collider? _collider;
    protected Plane floorPlane;
    protected IDisposable? dip;
    private Spline? _spline;
    private bool _waitingForLevel;
    private Vector3 _strokeLast;
    // The finger's lift turns the floor back to its resting state the frame after; made once, started per stroke.
    private FrameStep _settleAfterLift = null!;

    /// <summary>How far the finger of the current stroke has travelled over the floor, in world units.</summary>
    public float StrokeLength { get; private set; }

    public SplineController? Controller => controller;

    /// <summary>The curve the path is built on, a child of the floor named "Spline".</summary>
    public Spline? Spline => _spline;

    /// <summary>The level's portal gates as the path meets them.</summary>
    public PathPortals Portals => _portals;

    protected override void Awake()
    {
        _settleAfterLift = new FrameStep(Loop.UpdateFrames, SettleAfterLift).AddTo(this);
        _collider = GetComponent<Collider>();
        float height = (_collider?.Node ?? Node).Position.Y;
        floorPlane = new Plane(Vector3.UnitY, -height);

        _spline = Spline.Create(Node);
        _spline.EnsureCapacity(PathCapacity);
        if (!controller.IsAlive())
        {
            // The character needs a controller to run the path even when the template forgot one.
            controller = new Node("PathController", Node).AddComponent<SplineController>();
        }
        ConfigurePath(_spline, controller, generator.OrNull(), arrowsMaterial ??= PathArrows.Shared);
        InitialSplineInit();
    }

    /// <summary>
    /// Gives a path its curve, controller and ribbon settings: the player's path and the tutorial's demonstration
    /// share them, so both look and run alike.
    /// </summary>
    public static void ConfigurePath(Spline spline, SplineController? controller, SplineRibbon? ribbon, Material material)
    {
        spline.Tension = 0.8f;
        spline.Continuity = 0f;
        spline.Bias = 0f;
        if (controller.IsAlive())
        {
            controller.Spline = spline;
            controller.PositionMode = SplinePositionMode.WorldUnits;
            controller.Clamping = SplineClamping.Clamp;
        }
        if (!ribbon.IsAlive()) return;
        ribbon.Spline = spline;
        ribbon.UseWorldSpace = true;
        ribbon.AngleThreshold = 1f;
        ribbon.Resolution = 100;
        // The designer's width is the cross-section shape; the path is half of it, flat on the floor.
        ribbon.Width *= 0.5f;
        ribbon.KeepAspect = true;
        ribbon.SwapUv = true;
        ribbon.UvScale = new Vector2(1.5f, 2f);

        var view = ribbon.Node.GetComponent<PathRibbonView>() ?? ribbon.Node.AddComponent<PathRibbonView>();
        view.SetMaterial(material);
        ribbon.Reserve(RibbonSamples);
        view.Reserve(RibbonSamples * 2);
    }

    protected override void OnDisable()
    {
        dip?.Dispose();
        dip = null;
    }

    /// <summary>Starts an empty path that will begin where the current level's character stands.</summary>
    public virtual void InitialSplineInit()
    {
        if (_spline.IsAlive()) _spline!.Node.Position = Vector3.Zero;
        if (controller.IsAlive()) controller!.Position = 0f;

        dip?.Dispose();
        dip = null;
        var manager = GameManager.InstanceIfExist;
        if (manager is null) return;
        _waitingForLevel = true;
        // In play the level is there already: the path starts at once, and only a floor built before its level waits.
        OnCurrentLevel(manager.CurrentLevel.Value);
        if (!_waitingForLevel) return;
        // Subscribing hands over the current level at once, so the wait may be over before this returns.
        var subscription = manager.CurrentLevel.Subscribe(this, static (level, floor) => floor.OnCurrentLevel(level));
        if (_waitingForLevel) dip = subscription;
        else subscription.Dispose();
    }

    private void OnCurrentLevel(BaseLevel? level)
    {
        if (!_waitingForLevel || level is null || !level.IsAlive()) return;
        _waitingForLevel = false;
        dip?.Dispose();
        dip = null;
        _portals.Find(level.Node);
        var character = level.Character;
        if (character.IsAlive()) AddNewPoint(character!.Node.Position);
    }

    /// <summary>Feeds one pointer notification, as a world ray, into the path.</summary>
    public virtual void AddPointToLine(Ray ray, TouchState currentTouchState, bool isForced)
    {
        if (!TryHitPlane(ray, out float distance)) return;

        if (currentTouchState == TouchState.Up)
        {
            // A second lift before the first has settled is settled by the same call.
            if (!_settleAfterLift.IsRunning) _settleAfterLift.StartNextFrame();
        }
        else
        {
            currentState.Value = DrawingState.Drawing;
        }

        var drawn = ray.GetPoint(distance);
        if (currentTouchState == TouchState.Down) StrokeLength = 0f;
        else StrokeLength += Vector3.Distance(_strokeLast, drawn);
        _strokeLast = drawn;
        var point = _portals.ToPath(drawn);
        if (!isForced && positions.Count > 0)
        {
            var last = positions[^1];
            if (Vector3.Distance(point, last) < MinPointSpacing) return;
            var gate = _portals.FirstEntered(last, point, out float t);
            if (gate is not null)
            {
                PassThrough(gate, last, Vector3.Lerp(last, point, t), drawn);
                return;
            }
            if (Blocked(last, point)) return;
        }
        AddNewPoint(point);
    }

    // A wall stops the path, and so does a pit's rim (a trigger).
    private static bool Blocked(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        float d = delta.Length();
        if (d <= 1e-5f) return false;
        var direction = delta / d;
        var physics = GameLoop.Current.Physics;
        return physics.SphereCast(from, WallCheckRadius, direction, out _, d, GameLayers.WallLayer)
            || physics.SphereCast(from, WallCheckRadius, direction, out _, d, GameLayers.DeathLayer, QueryTriggerInteraction.Collide);
    }

    // The path goes in at the gate's mouth, breaks, and goes on out of its pair with what the finger drew past it.
    private void PassThrough(PortalGate gate, Vector3 last, Vector3 entry, Vector3 drawn)
    {
        if (Blocked(last, entry)) return;
        AddNewPoint(entry);
        _spline?.AddBreak();
        _portals.Pass(gate);
        var exit = gate.MapPoint(entry);
        exit.Y = entry.Y;
        AddNewPoint(exit);
        var next = _portals.ToPath(drawn);
        if (Vector3.Distance(next, exit) >= MinPointSpacing && !Blocked(exit, next)) AddNewPoint(next);
    }

    private bool TryHitPlane(Ray ray, out float distance)
    {
        distance = 0f;
        float denom = Vector3.Dot(floorPlane.Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = -(Vector3.Dot(floorPlane.Normal, ray.Origin) + floorPlane.D) / denom;
        return distance > 0f;
    }

    /// <summary>Appends a point to the path with no checks.</summary>
    public virtual void AddNewPoint(Vector3 position)
    {
        _spline?.AddPoint(position);
        positions.Add(position);
    }

    /// <summary>Drops what a too-short stroke drew: the path starts again from the character alone.</summary>
    public void CancelStroke()
    {
        ClearSpline();
        InitialSplineInit();
        StrokeLength = 0f;
    }

    private void SettleAfterLift() => currentState.Value = DrawingState.Default;

    /// <summary>Empties the path; the ribbon goes with the next rebuild.</summary>
    public virtual void ClearSpline()
    {
        _spline?.ClearPoints();
        positions.Clear();
        _portals.Reset();
    }
}
