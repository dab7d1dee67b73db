using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>
/// Placement of an interface element inside its parent's rectangle: anchors (fractions of the parent), the
/// pivot (fraction of itself), the pivot's offset from the anchor point and the size beyond the anchors' span.
/// Scale and rotation about Z are the node's own, applied around the pivot. Units are canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    public Quaternion LocalRotation
    {
        get => Node.LocalRotation;
        set => Node.LocalRotation = value;
    }

    /// <summary>
    /// The pivot's place relative to the parent's pivot, canvas units (z unused): what position tweens move.
    /// Setting it moves the anchored position; the anchors stay.
    /// </summary>
    public Vector3 LocalPosition
    {
        get => new(AnchorReference() + AnchoredPosition, 0);
        set => AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
    }

    /// <summary>The pivot in screen pixels (bottom-left, y up); setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get => TryGetLayout(out _, out var m) ? new Vector2(m.M31, m.M32) : default;
        set
        {
            var parent = ParentRect();
            if (parent is null || !parent.TryGetLayout(out _, out var parentToScreen)) return;
            if (!Matrix3x2.Invert(parentToScreen, out var toParent)) return;
            var local = Vector2.Transform(value, toParent);
            LocalPosition = new Vector3(local, 0);
        }
    }

    // Where a zero anchored position puts the pivot, in the parent's pivot-centred units.
    private Vector2 AnchorReference()
    {
        var parent = ParentRect();
        if (parent is null || !parent.TryGetLayout(out var parentRect, out _)) return Vector2.Zero;
        var anchorMin = parentRect.Min + parentRect.Size * AnchorMin;
        var anchorMax = parentRect.Min + parentRect.Size * AnchorMax;
        return anchorMin + (anchorMax - anchorMin) * Pivot;
    }

    /// <summary>The node's rectangle, adding one when it has none yet.</summary>
    public static RectTransform Of(Node node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    /// <summary>Anchors to the parent's corners with no margin: fills the parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each way), with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>
    /// Anchors to a span of the parent with the corners' distances from the anchor points: the rectangle runs
    /// from anchorMin's point + offsetMin to anchorMax's point + offsetMax.
    /// </summary>
    public void SetAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>The canvas this element is laid out in (the nearest one above), or none.</summary>
    public Canvas? Canvas => Node.GetComponentInParent<Canvas>();

    /// <summary>The root canvas that draws this element, or none.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? root = null;
            for (var n = Node; n is not null; n = n.Parent)
            {
                var c = n.GetComponent<Canvas>();
                if (c is not null) root = c;
            }
            return root;
        }
    }

    /// <summary>The rectangle in its own units, the pivot at (0, 0).</summary>
    public Rect Rect => TryGetLayout(out var rect, out _) ? rect : default;

    /// <summary>Screen pixels (bottom-left, y up) covered by the element's rectangle; empty when it has no canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            if (!TryGetLayout(out var rect, out var toScreen)) return default;
            var a = Vector2.Transform(rect.Min, toScreen);
            var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), toScreen);
            var c = Vector2.Transform(rect.Max, toScreen);
            var d = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), toScreen);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>
    /// The element's rectangle in the units of its root canvas, measured from the canvas's bottom-left corner
    /// (the space alpha masks are placed in).
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            var root = RootCanvas;
            if (root is null || !TryGetLayout(out _, out _)) return default;
            if (!root.RectTransform.TryGetLayout(out var rootRect, out var rootToScreen)) return default;
            if (!Matrix3x2.Invert(rootToScreen, out var screenToRoot)) return default;
            var screen = ScreenRect;
            var min = Vector2.Transform(screen.Min, screenToRoot) - rootRect.Min;
            var max = Vector2.Transform(screen.Max, screenToRoot) - rootRect.Min;
            return Rect.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
        }
    }

    public bool ContainsScreenPoint(Vector2 screen)
    {
        return TryGetLayout(out var rect, out var toScreen) && Contains(rect, toScreen, screen);
    }

    /// <summary>A screen point in this element's own units (pivot at the origin).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetLayout(out _, out var toScreen) || !Matrix3x2.Invert(toScreen, out var toLocal)) return false;
        local = Vector2.Transform(screen, toLocal);
        return true;
    }

    /// <summary>
    /// Lays the element out: its rectangle in its own units (pivot at the origin) and the matrix from those units
    /// to screen pixels. False when the element is under no canvas, or its world canvas is not on screen.
    /// </summary>
    public bool TryGetLayout(out Rect rect, out Matrix3x2 toScreen)
    {
        var canvas = Node.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return LayoutRoot(canvas, out rect, out toScreen);

        var parent = ParentRect();
        var parentRect = default(Rect);
        var parentToScreen = Matrix3x2.Identity;
        bool parentLaidOut = parent is not null && parent.TryGetLayout(out parentRect, out parentToScreen);
        return LayoutFrom(parentLaidOut, parentRect, parentToScreen, out rect, out toScreen);
    }

    /// <summary>
    /// The same layout as <see cref="TryGetLayout"/>, given the nearest parent element's, so a walk down the tree
    /// lays each element out once instead of once per ancestor.
    /// </summary>
    internal bool TryGetLayoutUnder(bool parentLaidOut, in Rect parentRect, in Matrix3x2 parentToScreen, out Rect rect, out Matrix3x2 toScreen)
    {
        var canvas = Node.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas) return LayoutRoot(canvas, out rect, out toScreen);
        return LayoutFrom(parentLaidOut, parentRect, parentToScreen, out rect, out toScreen);
    }

    /// <summary>Whether a screen point falls inside a laid-out rectangle.</summary>
    internal static bool Contains(in Rect rect, in Matrix3x2 toScreen, Vector2 screen) =>
        Matrix3x2.Invert(toScreen, out var toLocal) && rect.Contains(Vector2.Transform(screen, toLocal));

    private bool LayoutFrom(bool parentLaidOut, in Rect parentRect, in Matrix3x2 parentToScreen, out Rect rect, out Matrix3x2 toScreen)
    {
        rect = default;
        toScreen = Matrix3x2.Identity;
        if (!parentLaidOut) return false;

        var anchorMin = parentRect.Min + parentRect.Size * AnchorMin;
        var anchorMax = parentRect.Min + parentRect.Size * AnchorMax;
        var span = anchorMax - anchorMin;
        var size = span + SizeDelta;
        var pivotInParent = anchorMin + span * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        toScreen = LocalMatrix(pivotInParent) * parentToScreen;
        return true;
    }

    private bool LayoutRoot(Canvas canvas, out Rect rect, out Matrix3x2 toScreen)
    {
        if (canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            rect = new Rect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);
            if (!canvas.TryProjectWorld(out var screen, out float ppu))
            {
                toScreen = Matrix3x2.Identity;
                return false;
            }
            toScreen = Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(screen);
            return true;
        }
        float s = canvas.ScaleFactor;
        rect = new Rect(0, 0, Loop.Screen.Width / s, Loop.Screen.Height / s);
        toScreen = Matrix3x2.CreateScale(s);
        return true;
    }

    private Matrix3x2 LocalMatrix(Vector2 pivotInParent)
    {
        var scale = Node.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        float angle = RotationZ(Node.LocalRotation);
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle);
        return m * Matrix3x2.CreateTranslation(pivotInParent);
    }

    /// <summary>The turn of a rotation within the screen plane, radians counter-clockwise.</summary>
    internal static float RotationZ(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0) return q.Z == 0 ? 0f : 2f * MathF.Atan2(q.Z, q.W);
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    private RectTransform? ParentRect()
    {
        for (var n = Node.Parent; n is not null; n = n.Parent)
        {
            var r = n.GetComponent<RectTransform>();
            if (r is not null) return r;
        }
        return null;
    }
}
