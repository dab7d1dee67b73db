using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Dots;
using Inkblade.Game.Levels;

namespace Inkblade.Game.Control;

/// <summary>
/// Sits on the full-screen touch surface: a stroke that starts on the level's drawing floor feeds every pointer
/// notification, as a world ray from the level camera, to that floor; lifting the finger starts the run.
/// </summary>
public class TouchControllerScreen : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerCancelHandler
{
    public const int MaxRayHits = 50;
    public const float RayMaxDistance = 1000f;
    public const string AimStartedLog = "228 - aimstarted";

    /// <summary>Raised when a stroke starts, for the run's listeners (kept per loop).</summary>
    public static DesignerEvent OnPointerDownEvent => RunState.Current.PointerDown;

    /// <summary>Raised when a stroke ends.</summary>
    public static DesignerEvent OnPointerUpEvent => RunState.Current.PointerUp;

    protected readonly RaycastHit[] RayHits = new RaycastHit[MaxRayHits];
    // Room for the one stroke there is at a time, and its record, made with the surface: a stroke allocates nothing.
    protected readonly Dictionary<int, TouchData> touchDictionary = new(1);
    private readonly TouchData _stroke = new();
    private readonly Action _clearTouches;

    public TouchControllerScreen() => _clearTouches = ClearTouches;

    /// <summary>One stroke in progress.</summary>
    public sealed class TouchData
    {
        public DrawingFloor? drawingFloor;

        public TouchData(DrawingFloor floor) => drawingFloor = floor;

        internal TouchData() { }
    }

    /// <summary>Pointers whose stroke is in progress (at most one).</summary>
    public IReadOnlyDictionary<int, TouchData> Touches => touchDictionary;

    protected override void OnEnable() => GameManager.OnGameReset += _clearTouches;

    protected override void OnDisable() => GameManager.OnGameReset -= _clearTouches;

    public void ClearTouches()
    {
        OnPointerUpEvent?.Invoke();
        touchDictionary.Clear();
        _pendingPointer = null;
    }

    // A press made while the hero still runs (or while the path is being reset) is kept and starts its stroke
    // as soon as the level takes one, so the player's early press is not swallowed for the whole stroke.
    private int? _pendingPointer;
    private Vector2 _pendingPosition;

    /// <summary>The pointer whose press waits for the level to take a stroke, if any.</summary>
    public int? PendingPointer => _pendingPointer;

    protected override void Update()
    {
        if (_pendingPointer is not int id) return;
        var level = CurrentLevel();
        if (level is null || level.CurrentState.Value is not (BaseLevel.State.Initialized or BaseLevel.State.GamePlay))
        {
            _pendingPointer = null;
            return;
        }
        if (!CanStartStroke(level)) return;
        _pendingPointer = null;
        StartStroke(level, id, _pendingPosition);
    }

    private bool CanStartStroke(BaseLevel level) =>
        level.CurrentState.Value == BaseLevel.State.Initialized && touchDictionary.Count == 0
        // The path gets its first point, where the hero stands, the frame after the level resets it.
        && (!level.floor.IsAlive() || level.floor.positions.Count > 0);

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.PointerId, eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, eventData.Position);

    /// <summary>The press was taken away (the game paused): a stroke is dropped as a twitch is, a held dot put down.</summary>
    public void OnPointerCancel(PointerEventData eventData) => CancelPointer(eventData.PointerId, eventData.Position);

    protected virtual void PointerDown(int pointerId, Vector2 position)
    {
        Log.Debug(AimStartedLog);
        var level = CurrentLevel();
        if (level is null || touchDictionary.Count != 0 || _pendingPointer is not null) return;
        // A dots level takes no path: a press while it waits for the run goes to the dot under it.
        if (DotsOf(level) is { } dots)
        {
            if (level.CurrentState.Value != BaseLevel.State.Initialized) return;
            OnPointerDownEvent.Invoke();
            if (MainCamera(level) is { } view) dots.PointerDown(pointerId, view.ScreenPointToRay(position));
            return;
        }
        if (!CanStartStroke(level))
        {
            if (level.CurrentState.Value is BaseLevel.State.GamePlay or BaseLevel.State.Initialized)
            {
                _pendingPointer = pointerId;
                _pendingPosition = position;
            }
            return;
        }
        StartStroke(level, pointerId, position);
    }

    private void StartStroke(BaseLevel level, int pointerId, Vector2 position)
    {
        OnPointerDownEvent.Invoke();
        var camera = MainCamera(level);
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(position);
        int count = Loop.Physics.RaycastNonAlloc(ray, RayHits, RayMaxDistance, LayerMask.Everything);
        for (int i = 0; i < count; i++)
        {
            var floor = RayHits[i].Collider?.Node.GetComponent<DrawingFloor>();
            if (floor is null) continue;
            floor.AddPointToLine(ray, TouchState.Down, false);
            _stroke.drawingFloor = floor;
            touchDictionary[pointerId] = _stroke;
            return;
        }
    }

    protected virtual void Drag(int pointerId, Vector2 position)
    {
        if (DotsOf(CurrentLevel()) is { } dots)
        {
            if (MainCamera(CurrentLevel()) is { } view) dots.PointerMove(pointerId, view.ScreenPointToRay(position));
            return;
        }
        if (_pendingPointer == pointerId) _pendingPosition = position;
        if (!touchDictionary.TryGetValue(pointerId, out var touch) || !touch.drawingFloor.IsAlive()) return;
        var camera = MainCamera(CurrentLevel());
        if (camera is null) return;
        touch.drawingFloor.AddPointToLine(camera.ScreenPointToRay(position), TouchState.Move, false);
    }

    protected virtual void PointerUp(int pointerId, Vector2 position)
    {
        // Letting go of a dot only puts it down; the run button starts the run.
        if (DotsOf(CurrentLevel()) is { } dots)
        {
            if (MainCamera(CurrentLevel()) is { } view) dots.PointerUp(pointerId, view.ScreenPointToRay(position));
            OnPointerUpEvent.Invoke();
            return;
        }
        if (_pendingPointer == pointerId) _pendingPointer = null;
        if (!touchDictionary.TryGetValue(pointerId, out var touch)) return;
        var level = CurrentLevel();
        var floor = touch.drawingFloor;
        if (floor.IsAlive())
        {
            var camera = MainCamera(level);
            if (camera is not null) floor.AddPointToLine(camera.ScreenPointToRay(position), TouchState.Up, false);
        }
        touchDictionary.Remove(pointerId);
        OnPointerUpEvent.Invoke();
        // A click on the floor, or a twitch, is not a path: no dash straight at the spot.
        if (floor.IsAlive() && floor.StrokeLength < DrawingFloor.MinStrokeLength)
        {
            floor.CancelStroke();
            level?.StrokeCancelled();
            return;
        }
        level?.PlayButton();
    }

    protected virtual void CancelPointer(int pointerId, Vector2 position)
    {
        if (_pendingPointer == pointerId) _pendingPointer = null;
        var level = CurrentLevel();
        if (DotsOf(level) is { } dots)
        {
            if (MainCamera(level) is { } view) dots.PointerUp(pointerId, view.ScreenPointToRay(position));
            OnPointerUpEvent.Invoke();
            return;
        }
        if (!touchDictionary.Remove(pointerId, out var touch)) return;
        var floor = touch.drawingFloor;
        if (floor.IsAlive() && MainCamera(level) is { } camera) floor.AddPointToLine(camera.ScreenPointToRay(position), TouchState.Up, false);
        OnPointerUpEvent.Invoke();
        if (floor.IsAlive()) floor.CancelStroke();
        level?.StrokeCancelled();
    }

    /// <summary>The level created last, or none when there is none or it is gone.</summary>
    private static BaseLevel? CurrentLevel()
    {
        var level = LevelManager.Instance.CurrentLevel;
        return level.IsAlive() ? level : null;
    }

    private static DotsController? DotsOf(BaseLevel? level) => level is not null && level.IsDotsLevel ? level.DotsController : null;

    private static Camera? MainCamera(BaseLevel? level)
    {
        var camera = level?.CameraBehaviour?.MainCamera;
        return camera.IsAlive() ? camera : null;
    }
}
