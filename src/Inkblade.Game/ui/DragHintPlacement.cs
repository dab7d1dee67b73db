using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;

namespace CustomUI;

/// <summary>
/// Keeps the drag hint off the hero at any window shape: the hint stays where the designer put it unless that
/// covers the hero on screen; then it moves just below the hero (above the banner), else beside it where the
/// window is wide enough, else just above it, under the level cells.
/// </summary>
public sealed class DragHintPlacement : Component
{
    /// <summary>Gap kept between the hint and the hero, in the canvas's units.</summary>
    public float gap = 15f;
    /// <summary>Height kept free at the top for the level cells, in the canvas's units.</summary>
    public float topReserve = 250f;
    /// <summary>Height kept free at the bottom for the banner, in the canvas's units.</summary>
    public float bottomReserve = 150f;
    /// <summary>Width kept free at the right for the run button, in the canvas's units.</summary>
    public float sideReserve = 260f;
    /// <summary>The box around the hero's feet that counts as the hero: half its width and its height.</summary>
    public float heroHalfWidth = 0.6f;
    public float heroHeight = 2.3f;

    private RectTransform? _rect;
    private Canvas? _canvas;
    private Vector2 _restPosition;

    /// <summary>The hero's rectangle on screen, as last placed against; empty before.</summary>
    public Rect HeroScreenRect { get; private set; }

    protected override void Awake()
    {
        _rect = this.RectTransform();
        _canvas = _rect.RootCanvas;
        _restPosition = _rect.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        var level = GameManager.InstanceIfExist?.CurrentLevel.Value;
        var hero = level.OrNull()?.Character.OrNull();
        var camera = level.OrNull()?.CameraBehaviour.OrNull()?.MainCamera.OrNull();
        if (_rect is null || _canvas is null || hero is null || camera is null) return;
        Place(HeroRect(camera, hero.Node.Position));
    }

    /// <summary>Moves the hint clear of <paramref name="hero"/> (screen pixels), or back to its own spot when that is clear.</summary>
    public void Place(Rect hero)
    {
        HeroScreenRect = hero;
        if (_rect is null || _canvas is null) return;
        float scale = _canvas.ScaleFactor;
        _rect.AnchoredPosition = _restPosition;
        // The show animation scales the hint about its middle: lay it out at its full size.
        var centre = _rect.ScreenRect.Center;
        var half = _rect.SizeDelta * (scale * 0.5f);
        float gapPx = gap * scale;
        float width = Loop.Screen.Width;
        // A window narrower than the designer's keeps the whole hint on screen.
        var inside = new Vector2(KeepInside(centre.X, half.X, width, gapPx) - centre.X, 0f);
        centre += inside;
        var hint = Rect.FromMinMax(centre - half, centre + half);
        if (!Overlaps(hint, hero, gapPx))
        {
            _rect.AnchoredPosition = _restPosition + inside / scale;
            return;
        }

        // Below the hero while that stays above the banner; else beside it when the window is wide enough, the side
        // away from the run button first; else above it, under the level cells. Above is where the player draws,
        // so it comes last.
        float below = hero.YMin - gapPx - half.Y;
        float left = hero.XMin - gapPx - half.X, right = hero.XMax + gapPx + half.X;
        var move = Vector2.Zero;
        if (below - half.Y >= bottomReserve * scale) move.Y = below - centre.Y;
        else if (left - half.X >= gapPx) move.X = left - centre.X;
        else if (right + half.X <= width - gapPx - sideReserve * scale) move.X = right - centre.X;
        else move.Y = MathF.Min(hero.YMax + gapPx + half.Y, Loop.Screen.Height - topReserve * scale - half.Y) - centre.Y;
        _rect.AnchoredPosition = _restPosition + (inside + move) / scale;
    }

    private static float KeepInside(float centre, float half, float size, float margin) =>
        half * 2f + margin * 2f > size ? size * 0.5f : Math.Clamp(centre, margin + half, size - margin - half);

    private static bool Overlaps(Rect a, Rect b, float gap) =>
        a.XMin < b.XMax + gap && a.XMax > b.XMin - gap && a.YMin < b.YMax + gap && a.YMax > b.YMin - gap;

    // The corners of an upright box round the hero, projected.
    private Rect HeroRect(Camera camera, Vector3 feet)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = feet + new Vector3((i & 1) == 0 ? -heroHalfWidth : heroHalfWidth, (i & 2) == 0 ? 0f : heroHeight,
                (i & 4) == 0 ? -heroHalfWidth : heroHalfWidth);
            var s = camera.WorldToScreenPoint(corner);
            var p = new Vector2(s.X, s.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }
}
