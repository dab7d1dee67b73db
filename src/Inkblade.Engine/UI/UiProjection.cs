using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

/// <summary>
/// How world-space canvases reach the main camera: world point to screen pixels (bottom-left, y up) with z the
/// depth in front of the camera. The rendering layer installs it; until then world canvases are not placed.
/// </summary>
public static class UiProjection
{
    static UiProjection() => ProcessState.RegisterReset(static () => WorldToScreen = null);

    public static Func<Vector3, Vector3>? WorldToScreen { get; set; }
}
