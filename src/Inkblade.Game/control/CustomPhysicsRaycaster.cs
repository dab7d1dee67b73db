using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.Physics;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Control;

/// <summary>
/// Sends touches and mouse clicks that are not over the interface to the scene objects under the pointer,
/// through <see cref="IPointerTouchHandler"/> and <see cref="IPointerDragHandler"/>. Sits on a camera's node.
/// </summary>
public class CustomPhysicsRaycaster : Component
{
    public int eventMask = LayerMask.Everything;
    public float maxDistance = float.MaxValue;
    public int maxRayIntersections = 1;

    protected Camera? cachedCamera;
    protected RaycastHit[] raycastHits = [];
    protected IPointerDragHandler? dragHandler;
    protected RaycastHit dragHandlerHit;
    private readonly List<int> _activeTouches = new(4);

    public IPointerDragHandler? DragHandler => dragHandler;

    protected override void Awake()
    {
        cachedCamera = GetComponent<Camera>();
        raycastHits = new RaycastHit[Math.Max(0, maxRayIntersections)];
    }

    protected override void Update()
    {
        if (!cachedCamera.IsAlive() || raycastHits.Length == 0) return;
        // Over the interface nothing is dispatched, but the fingers are still followed.
        bool overUi = Loop.EventSystem.IsPointerOverUI();

        var events = Loop.Input.PointerEvents;
        bool touchSeen = _activeTouches.Count > 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.PointerId == Engine.Input.Input.MousePointerId) continue;
            touchSeen = true;
            // Touches count in the order they went down; only the first maxRayIntersections are served.
            int index = _activeTouches.IndexOf(e.PointerId);
            if (index < 0)
            {
                if (e.Phase == PointerPhase.Up) continue;
                _activeTouches.Add(e.PointerId);
                index = _activeTouches.Count - 1;
            }
            if (!overUi && index < maxRayIntersections)
            {
                switch (e.Phase)
                {
                    case PointerPhase.Down: Began(e.Position); break;
                    case PointerPhase.Move: Moved(e.Position); break;
                    case PointerPhase.Up: Ended(e.Position); break;
                }
            }
        }
        // Lifted fingers leave after the frame, so every touch of this frame kept its place in the order.
        for (int i = 0; i < events.Count; i++)
            if (events[i].PointerId != Engine.Input.Input.MousePointerId && events[i].Phase == PointerPhase.Up)
                _activeTouches.Remove(events[i].PointerId);
        // While fingers are on the screen they are the pointer; the mouse button a platform derives from them is not.
        if (touchSeen || overUi) return;

        var mouse = Loop.Input.MousePosition;
        if (Loop.Input.GetMouseButtonDown(0)) Began(mouse);
        if (Loop.Input.GetMouseButton(0)) Moved(mouse);
        if (Loop.Input.GetMouseButtonUp(0)) Ended(mouse);
    }

    private int Cast(Vector2 position) =>
        Loop.Physics.RaycastNonAlloc(cachedCamera!.ScreenPointToRay(position), raycastHits, maxDistance, eventMask);

    private void Began(Vector2 position)
    {
        int count = Cast(position);
        for (int i = 0; i < count; i++)
        {
            var node = raycastHits[i].Collider?.Node;
            if (node is null) continue;
            var drag = node.GetComponent<IPointerDragHandler>();
            if (drag is not null)
            {
                dragHandler = drag;
                dragHandlerHit = raycastHits[i];
                drag.PointerBeginDrag(new InputInfo(cachedCamera!, position, dragHandlerHit));
            }
            node.GetComponent<IPointerTouchHandler>()?.PointerDown(new InputInfo(cachedCamera!, position, raycastHits[i]));
        }
    }

    private void Moved(Vector2 position)
    {
        int count = Cast(position);
        for (int i = 0; i < count; i++)
            raycastHits[i].Collider?.Node.GetComponent<IPointerTouchHandler>()
                ?.PointerMove(new InputInfo(cachedCamera!, position, raycastHits[i]));
        dragHandler?.PointerDrag(new InputInfo(cachedCamera!, position, dragHandlerHit));
    }

    private void Ended(Vector2 position)
    {
        int count = Cast(position);
        for (int i = 0; i < count; i++)
            raycastHits[i].Collider?.Node.GetComponent<IPointerTouchHandler>()
                ?.PointerUp(new InputInfo(cachedCamera!, position, raycastHits[i]));
        var drag = dragHandler;
        if (drag is null) return;
        // The drag is over: a later move must not drag an object nobody is holding.
        dragHandler = null;
        drag.PointerEndDrag(new InputInfo(cachedCamera!, position, dragHandlerHit));
    }
}
