using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;

namespace Inkblade.Engine.UI;

/// <summary>
/// Routes the frame's pointer events to the topmost interface element under each pointer: canvases by sort
/// order, within one canvas later siblings on top. A pointer keeps the element it went down on until it lifts.
/// </summary>
public sealed class EventSystem : ILoopSystem
{
    // The handlers' calls, made with the system: a lambda's cached delegate would otherwise be made on the
    // first press of the run, in the middle of play.
    private readonly Action<IPointerDownHandler, PointerEventData> _down = static (h, d) => h.OnPointerDown(d);
    private readonly Action<IBeginDragHandler, PointerEventData> _beginDrag = static (h, d) => h.OnBeginDrag(d);
    private readonly Action<IDragHandler, PointerEventData> _drag = static (h, d) => h.OnDrag(d);
    private readonly Action<IPointerUpHandler, PointerEventData> _up = static (h, d) => h.OnPointerUp(d);
    private readonly Action<IPointerClickHandler, PointerEventData> _click = static (h, d) => h.OnPointerClick(d);
    private readonly Action<IEndDragHandler, PointerEventData> _endDrag = static (h, d) => h.OnEndDrag(d);
    private readonly Action<IPointerExitHandler, PointerEventData> _exit = static (h, d) => h.OnPointerExit(d);
    private readonly Action<IPointerEnterHandler, PointerEventData> _enter = static (h, d) => h.OnPointerEnter(d);
    private readonly Action<IPointerCancelHandler, PointerEventData> _cancel = static (h, d) => h.OnPointerCancel(d);

    private readonly GameLoop _loop;
    private readonly Input.Input _input;
    private readonly List<PointerState> _pointers = new();
    private readonly Vector2[] _onePoint = new Vector2[1];
    private readonly Graphic?[] _oneHit = new Graphic?[1];
    // Raycast scratch: each point's hit within the canvas being walked, and the indices of the points in play.
    private Graphic?[] _canvasHits = Array.Empty<Graphic?>();
    private int[] _active = Array.Empty<int>();

    private EventSystem(GameLoop loop)
    {
        _loop = loop;
        _input = Input.Input.Of(loop);
    }

    /// <summary>The loop's event system, made (and plugged into its frame) on first use.</summary>
    public static EventSystem Of(GameLoop loop) => loop.Services.Get(static l =>
    {
        var events = new EventSystem(l);
        l.AddSystem(events);
        return events;
    });

    public int Order => -100;

    /// <summary>
    /// False drops pointer events: nothing is pressed, clicked or hovered. Switching off lets go of every
    /// pointer without clicking, so a press that began before cannot click after input returns.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) ReleaseAll();
        }
    }

    private bool _enabled = true;

    /// <summary>
    /// True when the pointer is over an element that catches it: the mouse wherever it is, a touch point while
    /// it is down.
    /// </summary>
    public bool IsPointerOverUI(int pointerId = Input.Input.MousePointerId)
    {
        var st = Find(pointerId);
        return _enabled && st is not null && (st.IsDown || pointerId == Input.Input.MousePointerId) && st.Hit.IsAlive();
    }

    /// <summary>The topmost graphic that catches the pointer at this screen point, or none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        _onePoint[0] = screen;
        Raycast(_onePoint, _oneHit);
        var hit = _oneHit[0];
        _oneHit[0] = null;
        return hit;
    }

    /// <summary>
    /// The topmost graphic under each screen point (none where nothing catches it), as <see cref="Raycast(Vector2)"/>
    /// finds it for each, in one walk of the interface for all the points.
    /// </summary>
    public void Raycast(ReadOnlySpan<Vector2> screens, Span<Graphic?> hits)
    {
        int n = screens.Length;
        if (hits.Length < n) throw new ArgumentException("needs one slot per point", nameof(hits));
        hits[..n].Clear();
        var registry = _loop.Services.Find<CanvasRegistry>();
        if (registry is null || n == 0) return;
        if (_canvasHits.Length < n) _canvasHits = new Graphic?[n];
        EnsureActive(2 * n);
        for (int i = 0; i < n; i++) _active[i] = i;
        int open = n;
        var canvases = registry.Ordered;
        for (int c = canvases.Count - 1; c >= 0 && open > 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Walk(canvas.Node, screens, 0, open, false, default, Matrix3x2.Identity);
            // Points this canvas caught are settled; the rest go on to the canvases below.
            int kept = 0;
            for (int k = 0; k < open; k++)
            {
                int p = _active[k];
                if (_canvasHits[p] is { } g)
                {
                    hits[p] = g;
                    _canvasHits[p] = null;
                }
                else _active[kept++] = p;
            }
            open = kept;
        }
    }

    // Depth-first in drawing order: the last graphic hit is the one drawn on top. The points still in play are
    // _active[start..start+count]; a mask narrows them for its subtree into the space above. Each element is
    // laid out once, from the nearest laid-out ancestor passed down.
    private void Walk(Node node, ReadOnlySpan<Vector2> screens, int start, int count, bool parentLaidOut,
        in Rect parentRect, in Matrix3x2 parentToScreen)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var group = node.GetComponent<CanvasGroup>();
        if (group is { Enabled: true, BlocksRaycasts: false }) return;
        var own = node.GetComponent<RectTransform>();
        bool laidOut = parentLaidOut;
        var rect = parentRect;
        var toScreen = parentToScreen;
        if (own is not null) laidOut = own.TryGetLayoutUnder(parentLaidOut, parentRect, parentToScreen, out rect, out toScreen);
        var mask = node.GetComponent<RectMask>();
        if (mask is { Enabled: true })
        {
            int top = start + count;
            EnsureActive(top + count);
            int kept = 0;
            if (own is not null && laidOut && Matrix3x2.Invert(toScreen, out var maskToLocal))
            {
                for (int k = 0; k < count; k++)
                {
                    int p = _active[start + k];
                    if (rect.Contains(Vector2.Transform(screens[p], maskToLocal))) _active[top + kept++] = p;
                }
            }
            if (kept == 0) return;
            start = top;
            count = kept;
        }
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) continue;
            if (own is not null && ReferenceEquals(g.RectTransform, own))
            {
                if (!laidOut || !Matrix3x2.Invert(toScreen, out var toLocal)) continue;
                for (int k = 0; k < count; k++)
                {
                    int p = _active[start + k];
                    if (rect.Contains(Vector2.Transform(screens[p], toLocal))) _canvasHits[p] = g;
                }
            }
            else
            {
                for (int k = 0; k < count; k++)
                {
                    int p = _active[start + k];
                    if (g.RectTransform.ContainsScreenPoint(screens[p])) _canvasHits[p] = g;
                }
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], screens, start, count, laidOut, rect, toScreen);
    }

    private void EnsureActive(int size)
    {
        if (_active.Length < size) Array.Resize(ref _active, Math.Max(size, _active.Length * 2));
    }

    void ILoopSystem.OnInput()
    {
        if (!_enabled) return;
        var events = _input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: PointerDown(Get(e.PointerId), e.Position); break;
                case PointerPhase.Move: PointerMove(Get(e.PointerId), e.Position); break;
                case PointerPhase.Up: PointerUp(Get(e.PointerId), e.Position); break;
            }
        }
        // The mouse hovers without a button down; touch points exist only while down.
        var mouse = Get(Input.Input.MousePointerId);
        if (!mouse.IsDown) Hover(mouse, _input.MousePosition);
    }

    private void PointerDown(PointerState st, Vector2 position)
    {
        if (st.IsDown) PointerUp(st, st.Data.Position);
        var data = st.Data;
        data.Delta = Vector2.Zero;
        data.Position = position;
        data.PressPosition = position;
        data.IsPressed = true;
        data.Dragging = false;
        st.IsDown = true;
        var node = Hover(st, position);
        data.PointerPressRaycast = node;
        if (node is null) return;
        st.Press = FindHandler<IPointerDownHandler>(node);
        st.Click = FindHandler<IPointerClickHandler>(node);
        st.Drag = FindHandler<IDragHandler>(node);
        st.BeginDrag = FindHandler<IBeginDragHandler>(node);
        st.EndDrag = FindHandler<IEndDragHandler>(node);
        if (st.Press is IPointerDownHandler down) Call(down, data, _down);
    }

    private void PointerMove(PointerState st, Vector2 position)
    {
        var data = st.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        Hover(st, position);
        if (!st.IsDown) return;
        if (!data.Dragging && (st.Drag.IsAlive() || st.BeginDrag.IsAlive()))
        {
            data.Dragging = true;
            if (st.BeginDrag is IBeginDragHandler begin && st.BeginDrag.IsAlive())
                Call(begin, data, _beginDrag);
        }
        if (st.Drag is IDragHandler drag && st.Drag.IsAlive()) Call(drag, data, _drag);
    }

    private void PointerUp(PointerState st, Vector2 position)
    {
        if (!st.IsDown) return;
        var data = st.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        var node = Hover(st, position);
        data.IsPressed = false;
        st.IsDown = false;
        if (st.Press is IPointerUpHandler up && st.Press.IsAlive()) Call(up, data, _up);
        if (st.Click is IPointerClickHandler click && st.Click.IsAlive() && node is not null
            && ReferenceEquals(FindHandler<IPointerClickHandler>(node), st.Click))
            Call(click, data, _click);
        if (data.Dragging && st.EndDrag is IEndDragHandler end && st.EndDrag.IsAlive())
            Call(end, data, _endDrag);
        data.Dragging = false;
        data.PointerPressRaycast = null;
        st.Press = st.Click = st.Drag = st.BeginDrag = st.EndDrag = null;
        // A lifted finger is nowhere.
        if (st.Data.PointerId != Input.Input.MousePointerId) Hover(st, null);
    }

    /// <summary>Hit-tests the point (none: the pointer left) and sends enter / exit when the element changes.</summary>
    private Node? Hover(PointerState st, Vector2? position)
    {
        var hit = position is { } p ? Raycast(p) : null;
        st.Hit = hit;
        var node = hit?.Node;
        st.Data.PointerCurrentRaycast = node;
        var enter = node is null ? null : FindHandler<IPointerEnterHandler>(node);
        if (!ReferenceEquals(enter, st.Hovered))
        {
            if (st.Hovered is IPointerExitHandler exit && st.Hovered.IsAlive()) Call(exit, st.Data, _exit);
            st.Hovered = enter;
            if (enter is IPointerEnterHandler e) Call(e, st.Data, _enter);
        }
        return node;
    }

    /// <summary>The nearest live, enabled component at or above the node that takes this notification.</summary>
    private static Component? FindHandler<T>(Node node) where T : class
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled && !comps[i].IsDestroyed) return comps[i];
        }
        return null;
    }

    private static void Call<T>(T handler, PointerEventData data, Action<T, PointerEventData> call)
    {
        try { call(handler, data); }
        catch (Exception ex) { Log.Exception(ex, $"{handler!.GetType().Name} pointer handler"); }
    }

    /// <summary>
    /// Takes every press away from what it went down on, without a click: an element that takes cancels is told
    /// through <see cref="IPointerCancelHandler"/> instead of its up, others get their up (a button lets go), and
    /// the pointer reaches nothing more until it lifts and presses anew.
    /// A pause menu opening over a stroke in progress does this, so the stroke neither goes on nor lands under it.
    /// </summary>
    public void CancelPresses()
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            var st = _pointers[i];
            if (!st.IsDown) continue;
            var data = st.Data;
            var pressed = data.PointerPressRaycast;
            var cancel = pressed is null || pressed.IsDestroyed ? null : FindHandler<IPointerCancelHandler>(pressed);
            if (st.Press is IPointerUpHandler up and not IPointerCancelHandler && st.Press.IsAlive())
                Call(up, data, _up);
            if (cancel is IPointerCancelHandler c) Call(c, data, _cancel);
            data.Dragging = false;
            data.PointerPressRaycast = null;
            st.Press = st.Click = st.Drag = st.BeginDrag = st.EndDrag = null;
        }
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < _pointers.Count; i++)
        {
            var st = _pointers[i];
            if (st.IsDown && st.Press is IPointerUpHandler up && st.Press.IsAlive()) Call(up, st.Data, _up);
            st.IsDown = false;
            st.Data.IsPressed = false;
            st.Data.Dragging = false;
            st.Data.PointerPressRaycast = null;
            st.Press = st.Click = st.Drag = st.BeginDrag = st.EndDrag = null;
            Hover(st, null);
        }
    }

    private PointerState? Find(int pointerId)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Data.PointerId == pointerId) return _pointers[i];
        return null;
    }

    private PointerState Get(int pointerId)
    {
        var st = Find(pointerId);
        if (st is null)
        {
            st = new PointerState(pointerId);
            _pointers.Add(st);
        }
        return st;
    }

    private sealed class PointerState(int pointerId)
    {
        public readonly PointerEventData Data = new(pointerId);
        public bool IsDown;
        public Graphic? Hit;
        public Component? Hovered, Press, Click, Drag, BeginDrag, EndDrag;
    }
}
