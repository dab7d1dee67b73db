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
public class TouchControllerScreen : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const int MaxRayHits = 50;
    public const float RayMaxDistance = 1000f;
    public const string AimStartedLog = "228 - aimstarted";

    public static readonly DesignerEvent OnPointerDownEvent = new();
    public static readonly DesignerEvent OnPointerUpEvent = new();

    protected readonly RaycastHit[] RayHits = new RaycastHit[MaxRayHits];
    protected readonly Dictionary<int, TouchData> touchDictionary = new();
    private readonly Action _clearTouches;

    static TouchControllerScreen()
    {
        // The notices live for the run; a new host must not call the listeners of an old one.
        ProcessState.RegisterReset(static () =>
        {
            OnPointerDownEvent.RemoveAllListeners();
            OnPointerUpEvent.RemoveAllListeners();
        });
    }

    public TouchControllerScreen() => _clearTouches = ClearTouches;

    /// <summary>One stroke in progress.</summary>
    public sealed class TouchData
    {
        public DrawingFloor? drawingFloor;

        public TouchData(DrawingFloor floor) => drawingFloor = floor;
    }

    /// <summary>Pointers whose stroke is in progress (at most one).</summary>
    public IReadOnlyDictionary<int, TouchData> Touches => touchDictionary;

    protected override void OnEnable() => GameManager.OnGameReset += _clearTouches;

    protected override void OnDisable() => GameManager.OnGameReset -= _clearTouches;

    public void ClearTouches()
    {
        OnPointerUpEvent?.Invoke();
        touchDictionary.Clear();
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.PointerId, eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId, eventData.Position);

    protected virtual void PointerDown(int pointerId, Vector2 position)
    {
        Log.Message(AimStartedLog);
        var level = CurrentLevel();
        if (level is null) return;
        if (level.CurrentState.Value != BaseLevel.State.Initialized || touchDictionary.Count != 0) return;

        OnPointerDownEvent.Invoke();
        var camera = MainCamera(level);
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(position);
        // A dots level takes no path: the press goes to the dot under it.
        if (level.DotsController is { } dots && level.IsDotsLevel)
        {
            dots.PointerDown(pointerId, ray);
            return;
        }
        int count = Physics.RaycastNonAlloc(ray, RayHits, RayMaxDistance, LayerMask.Everything);
        for (int i = 0; i < count; i++)
        {
            var floor = RayHits[i].Collider?.Node.GetComponent<DrawingFloor>();
            if (floor is null) continue;
            floor.AddPointToLine(ray, TouchState.Down, false);
            touchDictionary[pointerId] = new TouchData(floor);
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
        if (!touchDictionary.TryGetValue(pointerId, out var touch)) return;
        var level = CurrentLevel();
        if (touch.drawingFloor.IsAlive())
        {
            var camera = MainCamera(level);
            if (camera is not null) touch.drawingFloor.AddPointToLine(camera.ScreenPointToRay(position), TouchState.Up, false);
        }
        touchDictionary.Remove(pointerId);
        OnPointerUpEvent.Invoke();
        level?.PlayButton();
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
