namespace Inkblade.Engine.Rendering;

/// <summary>Which extra views of the scene a camera is asked to keep for effects that sample them.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
    MotionVectors = 4,
}
