namespace Inkblade.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene, laid out in reference pixels scaled to the window.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed by its node in the world and projected through the main camera.</summary>
    WorldSpace,
}
