using Inkblade.Engine.Core;
using Raylib_cs;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// Fonts as drawn: bitmap fonts rasterised at the exact pixel size of steady text (never scaled, so crisp),
/// and one distance-field font per weight for text that is scaled or animated.
/// </summary>
internal static unsafe class FontCache
{
    public const int SdfBaseSize = 64;

    private static readonly Dictionary<int, Font> Bitmaps = new();
    private static readonly Font?[] Sdf = new Font?[2];
    private static readonly Task<SdfBuild?>?[] SdfPending = new Task<SdfBuild?>?[2];
    private static readonly bool[] SdfFailed = new bool[2];
    private static readonly int[] Codepoints = BuildCodepoints();

    static FontCache() => ProcessState.RegisterReset(static () =>
    {
        // The window that owned the textures is gone with the old host.
        Bitmaps.Clear();
        Sdf[0] = Sdf[1] = null;
        SdfFailed[0] = SdfFailed[1] = false;
    });

    public static int LoadedCount => Bitmaps.Count;

    public static Font Bitmap(bool bold, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (Bitmaps.TryGetValue(key, out var font)) return font;
        font = Raylib.GetFontDefault();
        var path = FontSource.GetPath(bold);
        if (path is not null)
        {
            var loaded = Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(loaded) && loaded.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Point);
                font = loaded;
            }
            else
            {
                Log.Warning($"font '{path}' did not load at {pixelSize}px; using the built-in font");
            }
        }
        Bitmaps[key] = font;
        return font;
    }

    /// <summary>
    /// Starts building both distance-field fonts on worker threads: rasterising the glyphs takes a few hundred
    /// milliseconds, which would otherwise stall the frame where scaled text first shows.
    /// </summary>
    public static void PrepareDistanceFields()
    {
        for (int i = 0; i < 2; i++)
        {
            bool bold = i == 1;
            SdfPending[i] ??= Task.Run(() => BuildDistanceField(bold));
        }
    }

    /// <summary>The distance-field font of the weight, or none when there is no system font to build it from.</summary>
    public static Font? DistanceField(bool bold)
    {
        int i = bold ? 1 : 0;
        if (Sdf[i] is { } f) return f;
        if (SdfFailed[i]) return null;
        // Waits only if the text comes before the worker is done; the glyph work itself never runs here twice.
        var built = (SdfPending[i] ??= Task.FromResult(BuildDistanceField(bold))).Result;
        SdfPending[i] = null;
        if (built is null)
        {
            SdfFailed[i] = true;
            return null;
        }
        var font = built.Font;
        font.Texture = Raylib.LoadTextureFromImage(built.Atlas);
        Raylib.UnloadImage(built.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Sdf[i] = font;
        return font;
    }

    // Everything but the texture upload: no GL here, so it may run on any thread.
    private static SdfBuild? BuildDistanceField(bool bold)
    {
        var path = FontSource.GetPath(bold);
        if (path is null) return null;
        int size = 0;
        byte* data = null;
        try
        {
            data = Raylib.LoadFileData(path, ref size);
            if (data is null || size == 0) return null;
            fixed (int* cps = Codepoints)
            {
                var font = new Font { BaseSize = SdfBaseSize, GlyphCount = Codepoints.Length, GlyphPadding = 0 };
                font.Glyphs = Raylib.LoadFontData(data, size, SdfBaseSize, cps, Codepoints.Length, FontType.Sdf);
                if (font.Glyphs is null) return null;
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, Codepoints.Length, SdfBaseSize, 0, 1);
                font.Recs = recs;
                return new SdfBuild(font, atlas);
            }
        }
        finally
        {
            if (data is not null) Raylib.UnloadFileData(data);
        }
    }

    private sealed class SdfBuild(Font font, Image atlas)
    {
        public Font Font { get; } = font;
        public Image Atlas { get; } = atlas;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25C0, 0x25B6]);
        return list.ToArray();
    }
}
