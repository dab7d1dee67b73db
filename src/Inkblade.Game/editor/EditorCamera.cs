using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;

namespace Inkblade.Game.Editor;

/// <summary>
/// The editor's view: a camera high over the arena looking straight down, screen up being the arena's far end
/// (+z), as the player sees it from behind the hero. It pans, zooms about the pointer and frames a part of the
/// ground inside the screen area the panels leave free.
/// </summary>
public sealed class EditorCamera : Component
{
    public const float FieldOfView = 30f;
    public const float MinHeight = 6f;
    public const float MaxHeight = 400f;

    private Camera _camera = null!;
    private Vector2 _target;
    private float _height = 60f;

    public Camera Camera => _camera;

    /// <summary>The ground point under the screen's middle.</summary>
    public Vector2 Target => _target;

    public float Height => _height;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>() ?? Node.AddComponent<Camera>();
        _camera.FieldOfView = FieldOfView;
        _camera.NearClip = 1f;
        _camera.FarClip = 1000f;
        _camera.ClearColor = new Color(0.16f, 0.17f, 0.21f);
        Node.Tag = Camera.MainCameraTag;
        Node.Rotation = Rotations.Euler(90, 0, 0);
        Place();
    }

    /// <summary>World units one screen pixel spans on the ground.</summary>
    public float WorldPerPixel
    {
        get
        {
            int h = Math.Max(1, Loop.Screen.Height);
            return 2f * _height * MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f) / h;
        }
    }

    /// <summary>The ground point under a screen pixel (bottom-left origin, y up).</summary>
    public Vector3 ScreenToGround(Vector2 pixel)
    {
        var ray = _camera.ScreenPointToRay(pixel);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return new Vector3(_target.X, 0, _target.Y);
        float t = -ray.Origin.Y / ray.Direction.Y;
        var p = ray.Origin + ray.Direction * t;
        return new Vector3(p.X, 0, p.Z);
    }

    public Vector2 GroundToScreen(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the view by a drag of so many pixels: the ground follows the pointer.</summary>
    public void Pan(Vector2 pixels)
    {
        _target -= pixels * WorldPerPixel;
        Place();
    }

    /// <summary>Zooms by a factor (below 1 closer), keeping the ground under the pixel where it is on screen.</summary>
    public void Zoom(float factor, Vector2 aboutPixel)
    {
        var before = ScreenToGround(aboutPixel);
        _height = Math.Clamp(_height * factor, MinHeight, MaxHeight);
        Place();
        var after = ScreenToGround(aboutPixel);
        _target += new Vector2(before.X - after.X, before.Z - after.Z);
        Place();
    }

    /// <summary>
    /// Shows the ground from <paramref name="min"/> to <paramref name="max"/> (x, z) whole inside the screen
    /// rectangle <paramref name="area"/> (pixels), with a margin.
    /// </summary>
    public void Frame(Vector2 min, Vector2 max, Rect area)
    {
        var size = Vector2.Max(max - min, new Vector2(4, 4)) * 1.12f;
        int sw = Math.Max(1, Loop.Screen.Width), sh = Math.Max(1, Loop.Screen.Height);
        float aw = MathF.Max(64, area.Width), ah = MathF.Max(64, area.Height);
        float tan = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        // The visible ground is 2·h·tan high over the screen's height; the area holds its share of it.
        float forDepth = size.Y / (2f * tan) * (sh / ah);
        float forWidth = size.X / (2f * tan) * (sh / aw);
        _height = Math.Clamp(MathF.Max(forDepth, forWidth), MinHeight, MaxHeight);
        var centre = (min + max) * 0.5f;
        var areaCentre = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        var offset = (areaCentre - new Vector2(sw * 0.5f, sh * 0.5f)) * (2f * _height * tan / sh);
        _target = centre - offset;
        Place();
    }

    private void Place() => Node.Position = new Vector3(_target.X, _height, _target.Y);
}
