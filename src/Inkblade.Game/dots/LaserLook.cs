using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Dots;

/// <summary>The generated look of a laser line: a bright core with soft edges, pulsing or broken into dashes.</summary>
public static class LaserLook
{
    private const int Length = 32;
    private const int Across = 16;

    /// <summary>An unlit, see-through scrolling-line material of the given colour.</summary>
    public static Material CreateMaterial(string name, Color color) => new(Shaders.ScrollingLine, name)
    {
        Color = color,
        Blend = BlendMode.Transparent,
        DoubleSided = true,
    };

    /// <summary>
    /// One repeat of the pattern along u: a steady beam with a travelling bright pulse, or (dashed) a broken beam
    /// that reads as blocked.
    /// </summary>
    public static Texture CreateTexture(bool dashed)
    {
        var px = new Color32[Length * Across];
        for (int y = 0; y < Across; y++)
        {
            // 0 on the centre line, 1 at the edges.
            float across = MathF.Abs(y - (Across - 1) * 0.5f) / (Across * 0.5f);
            float core = across < 0.3f ? 1f : MathF.Max(0f, 1f - (across - 0.3f) / 0.7f);
            core *= core;
            for (int x = 0; x < Length; x++)
            {
                float u = x / (float)Length;
                float along = dashed
                    ? (u < 0.55f ? 1f : 0f)
                    : 0.7f + 0.3f * MathF.Max(0f, 1f - MathF.Abs(u - 0.5f) * 4f);
                // The centre whitens towards a hot core; the tint comes from the material.
                byte white = (byte)(255 - (int)(60 * across));
                px[y * Length + x] = new Color32(white, white, white, (byte)(255f * core * along));
            }
        }
        return Texture.FromPixels(dashed ? "LaserDashed" : "LaserBeam", Length, Across, px);
    }
}
