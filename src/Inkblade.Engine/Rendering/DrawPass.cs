namespace Inkblade.Engine.Rendering;

/// <summary>The parts of a frame's 3D drawing, in the order they are drawn.</summary>
public enum DrawPass
{
    /// <summary>Opaque things, near first so the depth test turns hidden pixels away early.</summary>
    Opaque,
    /// <summary>Where something opaque hides a figure that shows a silhouette, the silhouette's flat colour.</summary>
    Silhouette,
    /// <summary>The figures that show silhouettes, drawn after them.</summary>
    Silhouetted,
    /// <summary>Soft round shadows on the ground.</summary>
    BlobShadow,
    /// <summary>See-through things, far first.</summary>
    Transparent,
}
