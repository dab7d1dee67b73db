using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Control;

/// <summary>
/// Sits on an object whose look needs the camera's depth (or normals, or motion): whenever the object is about to
/// be drawn, the camera that draws it is asked to keep that view.
/// </summary>
public sealed class SetDepthTextureMode : Component
{
    public DepthTextureMode mode = DepthTextureMode.Depth;

    private Renderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    // After the frame's moves, just before drawing: the object is drawn this frame when it is on and in view.
    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null || !IsAboutToBeDrawn(camera)) return;
        camera.DepthTextureMode = mode;
    }

    private bool IsAboutToBeDrawn(Camera camera)
    {
        var renderer = _renderer.OrNull() ?? (_renderer = GetComponent<Renderer>());
        return renderer is not null && renderer.IsActiveAndEnabled && camera.Frustum.Intersects(renderer.Bounds);
    }
}
