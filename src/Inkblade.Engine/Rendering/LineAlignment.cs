namespace Inkblade.Engine.Rendering;

/// <summary>Which way a line's ribbon faces.</summary>
public enum LineAlignment
{
    /// <summary>Turned towards the camera along its length.</summary>
    View,

    /// <summary>Lying in the plane of its node's local X and Y axes (facing the node's Z).</summary>
    TransformZ,
}
