using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>
/// Overrides how one loop's world-space canvases are projected: world point to screen pixels (bottom-left, y up)
/// with z the depth in front of the camera. Unset, they go through the loop's main camera.
/// </summary>
public sealed class UiProjection
{
    public static UiProjection Of(GameLoop loop) => loop.Services.Get<UiProjection>();

    public Func<Vector3, Vector3>? WorldToScreen { get; set; }
}
