using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>
/// Overrides how world-space canvases are projected: world point to screen pixels (bottom-left, y up) with z
/// the depth in front of the camera. Unset, they go through <see cref="Rendering.Camera.Main"/>.
/// </summary>
public static class UiProjection
{
    static UiProjection() => ProcessState.RegisterReset(static () => WorldToScreen = null);

    public static Func<Vector3, Vector3>? WorldToScreen { get; set; }
}
