using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

using Inkblade.Game.Core;

namespace Inkblade.Game.Control;

/// <summary>The white arrowed look of a drawn path.</summary>
public static class PathArrows
{
    private const int Size = 32;

    /// <summary>One arrows material for every path of the run, so each level does not upload its own texture.</summary>
    public static Material Shared => RunState.Current.PathArrows ??= CreateMaterial();

    /// <summary>A new unlit, see-through material with white chevrons pointing towards +U.</summary>
    public static Material CreateMaterial() => new(Shaders.Unlit, "PathArrows")
    {
        Color = Color.White,
        Blend = BlendMode.Transparent,
        DoubleSided = true,
        MainTexture = CreateTexture(),
    };

    public static Texture CreateTexture()
    {
        var px = new Color32[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            // 0 on the ribbon's centre line, 1 at its edges.
            float across = MathF.Abs(y - (Size - 1) * 0.5f) / (Size * 0.5f);
            for (int x = 0; x < Size; x++)
            {
                // The chevron's tip sits on the centre line, ahead of its arms: it points the way the path runs.
                float d = 1f - x / (float)Size - 0.5f * across;
                bool chevron = d > 0.2f && d < 0.45f && across < 0.85f;
                bool rim = across >= 0.85f;
                byte alpha = chevron ? (byte)255 : rim ? (byte)200 : (byte)120;
                px[y * Size + x] = new Color32(255, 255, 255, alpha);
            }
        }
        return Texture.FromPixels("PathArrows", Size, Size, px);
    }
}
