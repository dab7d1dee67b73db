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

    public IPointerDragHandler? DragHandler => dragHandler;

    protected override void Awake()
    {
        cachedCamera = GetComponent<Camera>();
        raycastHits = new RaycastHit[Math.Max(0, maxRayIntersections)];
    }

    protected override void Update()
    {
        if (!cachedCamera.IsAlive() || raycastHits.Length == 0) return;
        if (EventSystem.Current.IsPointerOverUI()) return;

        var events = Input.PointerEvents;
        int touches = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.PointerId == Input.MousePointerId) continue;
            if (touches >= maxRayIntersections) break;
            touches++;
            switch (e.Phase)
            {
                case PointerPhase.Down: Began(e.Position); break;
                case PointerPhase.Move: Moved(e.Position); break;
                case PointerPhase.Up: Ended(e.Position); break;
            }
        }
        // Where touch points report this frame they are the pointer; otherwise the mouse's primary button is.
        if (touches > 0) return;

        var mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0)) Began(mouse);
        if (Input.GetMouseButton(0)) Moved(mouse);
        if (Input.GetMouseButtonUp(0)) Ended(mouse);
    }

    private int Cast(Vector2 position) =>
        Physics.RaycastNonAlloc(cachedCamera!.ScreenPointToRay(position), raycastHits, maxDistance, eventMask);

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
