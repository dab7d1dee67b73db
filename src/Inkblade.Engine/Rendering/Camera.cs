using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its node's +Z. The matrices here are the ones the drawing pass uses,
/// so picking through <see cref="ScreenPointToRay"/> agrees with what is on screen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;

    /// <summary>The first enabled camera tagged "MainCamera" of the loop running on this thread, else its first enabled camera.</summary>
    public static Camera? Main => RenderRegistry.Of(GameLoop.Current).MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.75f, 0.87f, 0.96f);

    /// <summary>
    /// What effects have asked this camera to keep besides the picture, for the next drawing; the drawing pass
    /// keeps it for that frame and clears the request, so the depth is drawn only while something in view needs it.
    /// </summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    public float Aspect => Loop.Screen.Aspect;

    protected override void OnEnable() => RenderRegistry.Of(Loop).Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(Loop).Cameras.Remove(this);

    /// <summary>Camera-to-world without scale: a camera's node scale does not stretch its view.</summary>
    public Matrix4x4 CameraToWorld => Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);

    /// <summary>World to view space (row vectors), view space being +X right, +Y up, +Z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorld, out var view);
            return view;
        }
    }

    /// <summary>View to clip space (row vectors); depth runs -1 at the near plane to +1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float ys = 1f / MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
            float xs = ys / Aspect;
            float n = NearClip, f = FarClip;
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>What this camera can see now.</summary>
    public Frustum Frustum => new(ViewMatrix * ProjectionMatrix);

    /// <summary>Viewport position (0..1, y up) of a world point; z is its distance along the camera's forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Screen pixels (origin bottom-left, y up) of a world point; z is its distance along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * Loop.Screen.Width, vp.Y * Loop.Screen.Height, vp.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewDirection(viewport.X, viewport.Y) * viewport.Z;
        return Vector3.Transform(local, CameraToWorld);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Loop.Screen.Width, screen.Y / Loop.Screen.Height, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Loop.Screen.Width, screen.Y / Loop.Screen.Height, screen.Z);

    /// <summary>A ray from the near plane through the pixel (origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 pixel) =>
        ViewportPointToRay(new Vector2(pixel.X / Loop.Screen.Width, pixel.Y / Loop.Screen.Height));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewDirection(viewport.X, viewport.Y);
        var m = CameraToWorld;
        var dir = Vector3.TransformNormal(local, m);
        var origin = Vector3.Transform(local * NearClip, m);
        return new Ray(origin, dir);
    }

    // View-space point at depth 1 under a viewport position.
    private Vector3 ViewDirection(float vx, float vy)
    {
        float ys = 1f / MathF.Tan(_fieldOfView * Rotations.Deg2Rad * 0.5f);
        float xs = ys / Aspect;
        return new Vector3((vx * 2f - 1f) / xs, (vy * 2f - 1f) / ys, 1f);
    }
}
