namespace Inkblade.Engine.Rendering;

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Drawn first, writes depth.</summary>
    Opaque,

    /// <summary>Alpha-blended, drawn after opaque geometry from back to front, writes no depth.</summary>
    Transparent,

    /// <summary>Adds light (sparks, glows), drawn with the transparent objects.</summary>
    Additive,
}
