namespace Inkblade;

/// <summary>How the 3D pass draws many copies of the same part: together, one by one, or the two in turn.</summary>
public enum DrawMode
{
    /// <summary>Parts of the same mesh and look are drawn together, one draw call for them all.</summary>
    Instanced,

    /// <summary>Every part its own draw call, as a plain engine would.</summary>
    Naive,

    /// <summary>The two in turn, frame by frame, so the report can set them side by side from one run.</summary>
    Compare,
}
