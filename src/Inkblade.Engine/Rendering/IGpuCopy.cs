namespace Inkblade.Engine.Rendering;

/// <summary>A drawing back end's copy of a mesh or texture; the scene-side object only holds it for the back end.</summary>
internal interface IGpuCopy
{
    /// <summary>Frees the copy on the back end's next drawn frame (any thread may ask).</summary>
    void ReleaseLater();
}
