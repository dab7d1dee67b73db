namespace Inkblade.Engine.Rendering;

/// <summary>Shader and property names; global values live in each loop's <see cref="RenderSettings"/>.</summary>
public static class Shaders
{
    /// <summary>One directional light and a sky/ground ambient; honours "_GreyScale".</summary>
    public const string Lit = "Lit";

    /// <summary>Colour times texture, no lighting; honours "_GreyScale".</summary>
    public const string Unlit = "Unlit";

    /// <summary>Unlit, texture scrolled along u by "_UnscaledTime" × "_ScrollXSpeed".</summary>
    public const string ScrollingLine = "ScrollingLine";

    public const string GreyScale = "_GreyScale";
    public const string ScrollXSpeed = "_ScrollXSpeed";
    public const string UnscaledTime = "_UnscaledTime";

    /// <summary>Distance over which a see-through unlit pixel fades into what is behind it, once the camera keeps its depth.</summary>
    public const string SoftFade = "_SoftFade";

    public static bool IsKnown(string name) => name is Lit or Unlit or ScrollingLine;
}
