/*
 * Turns pointer input on the map into editor commands. With a tool armed, PointerDown acts at
 * once; otherwise it grabs a handle or an entry and starts a drag. PointerDrag only computes
 * previews from the state at the press, and PointerUp turns the last preview into a single
 * command, so a whole drag is one undo step and a cancelled one leaves the document untouched.
 * MouseExtras runs apart from these, from Update, for the wheel and for panning.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Input;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Editor;

public sealed partial class LevelEditor
{
    private enum DragKind { None, Move, Handle }

    /// <summary>Pixels the pointer travels before a press becomes a drag (a click does not nudge).</summary>
    public const float DragThreshold = 5f;

    /// <summary>Degrees one notch of the wheel turns the selection.</summary>
    public const float WheelDegrees = 15f;

    private EditorTool _tool;
    private EntryKind _placeKind;
    /// <summary>
    /// Key of the entry the waypoint or link tool works for; read only while one of those tools is
    /// armed.
    /// </summary>
    private int _toolKey = -1;
    private DragKind _drag;
    private bool _dragStarted;
    /// <summary>
    /// Not reset when a drag ends, like _dragHandle, so check _drag before relying on either.
    /// </summary>
    private int _dragKey = -1;
    private EditorHandle _dragHandle;
    private Vector2 _pressPixel;
    /// <summary>
    /// Where the press met the ground, and the position a Move drag currently shows; Labels reads
    /// the latter so the caption follows the preview.
    /// </summary>
    private Vector3 _pressGround, _dragShown;
    /// <summary>
    /// The entry as it was at the press. Every preview is worked out from this, never from the
    /// previous preview, so snapping does not add up over a drag.
    /// </summary>
    private LevelEntry? _dragStart;
    private LevelEntry? _dragPreview;
    private StageEdges? _edgesPreview;
    private bool _panning;
    private Vector2 _panLast;

    public EditorTool Tool => _tool;

    /// <summary>Arms a palette kind: the next click on the ground places it (a second press of it disarms).</summary>
    public void Arm(EntryKind kind)
    {
        if (_tool == EditorTool.Place && _placeKind == kind)
        {
            CancelTool();
            return;
        }
        _tool = EditorTool.Place;
        _placeKind = kind;
        // Withdraws a pending "press again to drop" question, so the next NEW or list pick asks
        // afresh.
        _confirming = null;
        Say($"click the ground to place a {EditorPalette.Of(kind).Label.ToLowerInvariant()}");
    }

    /// <summary>Clicks on the ground add points to the selected walker's loop until right click or Escape.</summary>
    public void ArmWaypoint()
    {
        var e = _session?.Document.Find(_selected);
        // A selected waypoint stands for the walker that owns it, so the loop can be extended from
        // any of its points. This matters because PointerDown selects each point it adds.
        var walker = e?.Kind == EntryKind.Walker ? e : e?.Kind == EntryKind.Waypoint ? _session!.Document.WalkerOf(e.Id) : null;
        if (walker is null)
        {
            Say("select a walker to add waypoints to its loop");
            return;
        }
        _tool = EditorTool.Waypoint;
        _toolKey = walker.Key;
        Say($"click the ground to add waypoints to {walker.Id}; right click when done");
    }

    /// <summary>The next click picks what the selected gate pairs with or the selected snap zone sets off.</summary>
    public void ArmLink()
    {
        var e = _session?.Document.Find(_selected);
        if (e is not { Kind: EntryKind.Portal or EntryKind.SnapZone })
        {
            Say("select a gate or a snap zone to link it");
            return;
        }
        _tool = EditorTool.Link;
        _toolKey = e.Key;
        Say(e.Kind == EntryKind.Portal ? $"click the gate {e.Id} leads to" : $"click a barrel or frozen crate for {e.Id} to set off (again to unlink)");
    }

    public void CancelTool()
    {
        // Drops a drag in progress without running a command, so its preview does not linger on
        // the map.
        if (_drag != DragKind.None) PointerCancel();
        _tool = EditorTool.Select;
        _toolKey = -1;
    }

    /// <summary>
    /// Picking tolerance of 6 screen pixels in world units, so targets are as easy to hit at any
    /// zoom: at 0.05 units per pixel it is 0.3 units.
    /// </summary>
    private float Slack => 6f * _camera.WorldPerPixel;

    internal void PointerDown(Vector2 pixel)
    {
        if (!_open || _session is null || _prompt != PromptKind.None || _listOpen) return;
        var doc = _session.Document;
        var ground = _camera.ScreenToGround(pixel);
        _pressPixel = pixel;
        _pressGround = ground;
        _dragStarted = false;
        _drag = DragKind.None;
        switch (_tool)
        {
            case EditorTool.Place:
                var place = new PlaceEntry(_placeKind, ground);
                // PlacedKey is read only after Run has succeeded; a refused placement leaves the
                // selection alone.
                if (Run(place)) Select(place.PlacedKey);
                // Shift keeps the kind armed for a row of them.
                if (!Shift) _tool = EditorTool.Select;
                return;
            case EditorTool.Waypoint:
                var point = new AddWaypoint(_toolKey, ground);
                // The tool stays armed, so further clicks keep adding points to the same walker.
                if (Run(point)) Select(point.PlacedKey);
                return;
            case EditorTool.Link:
                int target = EditorPicking.Pick(doc, ground, Slack);
                if (target >= 0 && target != _toolKey) Run(new LinkEntries(_toolKey, target));
                else Say("nothing to link there");
                // Hit or miss, the link tool is used up by one click and the selection returns to
                // the entry being linked.
                _selected = _toolKey;
                _tool = EditorTool.Select;
                return;
        }
        // Handles of the current selection are tried before entries; otherwise a press on a handle
        // lying over another entry would select that entry instead.
        if (EditorPicking.PickHandle(EditorHandle.Of(doc, _selected), ground, Slack) is { } handle)
        {
            _drag = DragKind.Handle;
            _dragHandle = handle;
            _dragKey = handle.Key;
            _dragStart = doc.Find(handle.Key);
            return;
        }
        int key = EditorPicking.Pick(doc, ground, Slack);
        // On empty ground the key is negative, which clears the selection and starts no drag.
        Select(key);
        if (key < 0) return;
        _drag = DragKind.Move;
        _dragKey = key;
        _dragStart = doc.Find(key);
        _dragShown = _dragStart!.WorldPosition;
    }

    internal void PointerDrag(Vector2 pixel)
    {
        if (_drag == DragKind.None || _dragStart is null || _session is null) return;
        // Once the threshold is passed the drag stays started, even if the pointer returns to
        // where it was pressed.
        if (!_dragStarted && Vector2.Distance(pixel, _pressPixel) < DragThreshold) return;
        _dragStarted = true;
        var ground = _camera.ScreenToGround(pixel);
        var e = _dragStart;
        if (_drag == DragKind.Move)
        {
            // Adds the pointer's travel to the start position, so the entry keeps its offset from
            // the pointer. Grabbed at x 2.3 with its centre at 2, it goes to 5 when the pointer
            // reaches 5.3. Height is kept.
            var to = LevelRules.Snap(e.WorldPosition + (ground - _pressGround)) with { Y = e.WorldPosition.Y };
            _dragShown = to;
            _dragPreview = e with { Position = to };
            _view.Preview(_dragPreview);
            return;
        }
        switch (_dragHandle.Kind)
        {
            case HandleKind.Size:
                // Undoes the entry's yaw so the pointer is measured along its own axes. The centre
                // stays put, so the distance from it is half the size: 3 units out with a
                // footprint of 2 per unit of scale gives 2 * 3 / 2 = 3.
                var local = Vector3.Transform(ground - e.WorldPosition with { Y = 0 }, Quaternion.Inverse(Rotations.Euler(0, e.Yaw, 0)));
                var perScale = EditorPicking.FootprintPerScale(e.Kind);
                var scale = e.Scale ?? Vector3.One;
                float w = LevelRules.SnapValue(MathF.Max(ResizeEntry.Smallest, 2f * MathF.Abs(local.X) / perScale.X));
                float d = LevelRules.SnapValue(MathF.Max(ResizeEntry.Smallest, 2f * MathF.Abs(local.Z) / perScale.Y));
                _dragPreview = e with { Scale = scale with { X = w, Z = d } };
                _view.Preview(_dragPreview);
                break;
            case HandleKind.Length:
                // Length is measured forward from the entry's position and not doubled. A
                // shooter's beam leaves out the first 0.95, so a pointer 3.95 ahead gives 3 before
                // snapping; a pointer behind gives the smallest size.
                var along = Vector3.Transform(ground - e.WorldPosition with { Y = 0 }, Quaternion.Inverse(Rotations.Euler(0, e.Yaw, 0))).Z;
                float length = LevelRules.SnapValue(MathF.Max(ResizeEntry.Smallest, along - (e.Kind == EntryKind.Shooter ? 0.95f : 0f)));
                _dragPreview = e.Kind == EntryKind.Shooter ? e with { Beam = length } : e with { Scale = (e.Scale ?? Vector3.One) with { Z = length } };
                _view.Preview(_dragPreview);
                break;
            case HandleKind.EdgeMin or HandleKind.EdgeMax:
                var stage = _session.Document.Stages[_dragHandle.Stage];
                if (stage.Edges is not { } edges) break;
                var p = LevelRules.Snap(ground);
                // Each handle moves one corner, an X and a Z bound together, and keeps the
                // opposite corner.
                _edgesPreview = _dragHandle.Kind == HandleKind.EdgeMin
                    ? edges.WithBounds(p.X, edges.MaxX, p.Z, edges.MaxZ)
                    : edges.WithBounds(edges.MinX, p.X, edges.MinZ, p.Z);
                _view.PreviewEdges(_dragHandle.Stage, _edgesPreview.Value);
                break;
        }
    }

    internal void PointerUp(Vector2 pixel)
    {
        if (_drag == DragKind.None) return;
        // Copied first because EndDrag clears these fields; it must run before the command so that
        // the preview is gone when the document changes.
        var kind = _drag;
        bool moved = _dragStarted;
        var preview = _dragPreview;
        var edges = _edgesPreview;
        var handle = _dragHandle;
        EndDrag();
        // A press that never became a drag has already done its work by selecting.
        if (!moved || _session is null) return;
        if (kind == DragKind.Move && preview?.Position is { } to) Run(new MoveEntry(preview.Key, to));
        else if (kind == DragKind.Handle)
        {
            switch (handle.Kind)
            {
                case HandleKind.Size when preview?.Scale is { } s:
                    Run(new ResizeEntry(preview.Key, s.X, s.Z));
                    break;
                case HandleKind.Length when preview is not null:
                    float length = preview.Kind == EntryKind.Shooter ? preview.Beam ?? EditorHandle.DefaultBeam : (preview.Scale ?? Vector3.One).Z;
                    Run(new ResizeEntry(preview.Key, length, length));
                    break;
                case HandleKind.EdgeMin or HandleKind.EdgeMax when edges is { } ed:
                    Run(new SetStageEdges(handle.Stage, ed.MinX, ed.MaxX, ed.MinZ, ed.MaxZ));
                    break;
            }
        }
    }

    internal void PointerCancel() => EndDrag();

    private void EndDrag()
    {
        // Noted before the fields are cleared, so the view is told to end a preview only if there
        // was one.
        bool previewed = _dragPreview is not null || _edgesPreview is not null;
        _drag = DragKind.None;
        _dragStarted = false;
        _dragPreview = null;
        _edgesPreview = null;
        _dragStart = null;
        if (previewed) _view.EndPreview();
    }

    private bool Shift => Loop.Input.GetKey(Key.LeftShift) || Loop.Input.GetKey(Key.RightShift);
    private bool Ctrl => Loop.Input.GetKey(Key.LeftControl) || Loop.Input.GetKey(Key.RightControl);

    // The wheel turns the selection (or zooms with Ctrl, or with nothing selected); the right or middle button pans.
    private void MouseExtras()
    {
        var input = Loop.Input;
        var mouse = input.MousePosition;
        // False when the pointer is over a panel, so scrolling or right-clicking there leaves the
        // map alone.
        bool overMap = Loop.EventSystem.Raycast(mouse) is { } hit && ReferenceEquals(hit.Node, _ui.Surface.Node);
        float scroll = input.ScrollDelta;
        if (overMap && scroll != 0)
        {
            var e = _session!.Document.Find(_selected);
            // Turns by whole notches and at least one: a scroll of 2 gives -30 degrees, 0.3 still
            // gives -15. During a drag, or on an entry that cannot rotate, the wheel zooms
            // instead.
            if (!Ctrl && e is not null && e.Info.Rotatable && _drag == DragKind.None)
                Run(new RotateEntry(e.Key, -MathF.Sign(scroll) * WheelDegrees * MathF.Max(1, MathF.Round(MathF.Abs(scroll)))));
            else _camera.Zoom(MathF.Pow(0.88f, scroll), mouse);
        }
        bool panButton = input.GetMouseButton(1) || input.GetMouseButton(2);
        // A pan must begin over the map, but then continues anywhere until the button is released.
        if ((input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2)) && overMap)
        {
            if (_tool != EditorTool.Select)
            {
                CancelTool();
                Say("done");
            }
            _panning = true;
            _panLast = mouse;
        }
        if (_panning)
        {
            if (!panButton) _panning = false;
            else
            {
                _camera.Pan(mouse - _panLast);
                _panLast = mouse;
            }
        }
    }
}
