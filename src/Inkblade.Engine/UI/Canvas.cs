using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.UI;

/// <summary>
/// Root of an interface hierarchy. On screen it lays its children out in reference pixels scaled to the window;
/// in the world it sits at its node's position, one canvas unit being one world unit of the node's scale.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? _rect;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>The layout's design size in canvas units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales with the width, 1 with the height, between blends the two logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws later and receives the pointer first.</summary>
    public int SortOrder { get; set; }

    internal int RegistrationIndex;

    public RectTransform RectTransform => _rect ??= RectTransform.Of(Node);

    /// <summary>Screen pixels per canvas unit (for a world canvas: at its current distance from the camera).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == CanvasRenderMode.WorldSpace)
                return TryProjectWorld(out _, out float ppu) ? ppu : 0f;
            return ScreenScale(Loop.Screen.Width, Loop.Screen.Height);
        }
    }

    /// <summary>The scale factor a screen canvas would have on a surface of this size.</summary>
    public float ScreenScale(int width, int height)
    {
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>True for a canvas with no canvas above it: the ones that are drawn and hit-tested as a whole.</summary>
    public bool IsRootCanvas
    {
        get
        {
            var parent = Node.Parent;
            return parent is null || parent.GetComponentInParent<Canvas>() is null;
        }
    }

    /// <summary>Where a world canvas's node lands on screen and how many pixels one canvas unit spans there.</summary>
    internal bool TryProjectWorld(out Vector2 screen, out float pixelsPerUnit)
    {
        screen = default;
        pixelsPerUnit = 0;
        var project = Loop.Services.Find<UiProjection>()?.WorldToScreen;
        var camera = project is null ? RenderRegistry.Of(Loop).MainCamera : null;
        if (project is null && camera is null) return false;
        var origin = Node.Position;
        var p = project?.Invoke(origin) ?? camera!.WorldToScreenPoint(origin);
        if (p.Z <= 0) return false;
        // One canvas unit is one unit of the node's scaled right axis; a bubble facing the camera shows it
        // at its true length.
        var sidePoint = origin + Node.Right * Node.LossyScale.X;
        var side = project?.Invoke(sidePoint) ?? camera!.WorldToScreenPoint(sidePoint);
        screen = new Vector2(p.X, p.Y);
        pixelsPerUnit = Vector2.Distance(screen, new Vector2(side.X, side.Y));
        return pixelsPerUnit > 0;
    }

    protected override void Awake() => _rect = RectTransform.Of(Node);

    protected override void OnEnable() => CanvasRegistry.Of(Loop).Add(this);

    protected override void OnDisable() => CanvasRegistry.Of(Loop).Remove(this);
}
