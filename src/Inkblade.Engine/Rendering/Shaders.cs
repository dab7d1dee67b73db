using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>Shader names and the global shader properties every material falls back on.</summary>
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

    private static readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);

    static Shaders()
    {
        ProcessState.RegisterReset(static () => GlobalFloats.Clear());
    }

    public static void SetGlobalFloat(string name, float value) => GlobalFloats[name] = value;

    public static float GetGlobalFloat(string name) => GlobalFloats.TryGetValue(name, out var v) ? v : 0f;

    internal static bool TryGetGlobalFloat(string name, out float value) => GlobalFloats.TryGetValue(name, out value);

    public static bool IsKnown(string name) => name is Lit or Unlit or ScrollingLine;
}
