using Inkblade.Engine.Core;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// Fonts as drawn: bitmap fonts rasterised at the exact pixel size of steady text (never scaled, so crisp),
/// and one distance-field font per weight for text that is scaled or animated.
/// </summary>
internal sealed unsafe class FontCache
{
    public const int SdfBaseSize = 64;

    // Raylib's own padding for fonts loaded from TrueType files: the atlas keeps a margin round each glyph.
    private const int BitmapGlyphPadding = 4;

    private static readonly int[] Codepoints = BuildCodepoints();

    // One window's fonts: its textures go with it. Workers only read the font files and fill plain buffers.
    private readonly Dictionary<int, Font> _bitmaps = new();
    private readonly Dictionary<int, Task<FontBuild?>> _bitmapPending = new();
    private readonly byte[]?[] _fileBytes = new byte[]?[2];
    private readonly Font?[] _sdf = new Font?[2];
    private readonly Task<FontBuild?>?[] _sdfPending = new Task<FontBuild?>?[2];
    private readonly bool[] _sdfFailed = new bool[2];

    public int LoadedCount => _bitmaps.Count;

    /// <summary>
    /// The bitmap font of the weight at the size. A size not seen before is rasterised on a worker thread (a few
    /// milliseconds of glyph work that would otherwise land in the frame); until it is ready this gives false when
    /// <paramref name="mayWait"/> is off, so the caller can draw that frame another way.
    /// </summary>
    public bool TryBitmap(bool bold, int pixelSize, bool mayWait, out Font font)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        int key = pixelSize * 2 + (bold ? 1 : 0);
        if (_bitmaps.TryGetValue(key, out font)) return true;
        if (!_bitmapPending.TryGetValue(key, out var pending))
        {
            pending = StartBitmap(bold, pixelSize);
            _bitmapPending[key] = pending;
        }
        if (!mayWait && !pending.IsCompleted) return false;
        _bitmapPending.Remove(key);
        font = Upload(pending.Result, bold, pixelSize);
        _bitmaps[key] = font;
        return true;
    }

    // Its own method: a lambda capturing the parameters above would allocate its closure on every call.
    private Task<FontBuild?> StartBitmap(bool bold, int pixelSize) => Task.Run(() => BuildBitmap(bold, pixelSize));

    private static Font Upload(FontBuild? built, bool bold, int pixelSize)
    {
        if (built is null)
        {
            Log.Warning($"the {(bold ? "bold" : "regular")} font did not load at {pixelSize}px; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = built.Font;
        font.Texture = Raylib.LoadTextureFromImage(built.Atlas);
        Raylib.UnloadImage(built.Atlas);
        if (font.Texture.Id == 0)
        {
            Log.Warning($"the {(bold ? "bold" : "regular")} font's {pixelSize}px atlas did not upload; using the built-in font");
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        return font;
    }

    // The glyph work of LoadFontEx without its texture upload, so it may run on any thread.
    private FontBuild? BuildBitmap(bool bold, int pixelSize)
    {
        if (FontFile(bold) is not { } data) return null;
        fixed (byte* bytes = data)
        fixed (int* cps = Codepoints)
        {
            var font = new Font { BaseSize = pixelSize, GlyphCount = Codepoints.Length, GlyphPadding = BitmapGlyphPadding };
            font.Glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, cps, Codepoints.Length, FontType.Default);
            if (font.Glyphs is null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, Codepoints.Length, pixelSize, BitmapGlyphPadding, 0);
            if (atlas.Data is null) return null;
            font.Recs = recs;
            return new FontBuild(font, atlas);
        }
    }

    // Read once per weight: every size is rasterised from the same bytes.
    private byte[]? FontFile(bool bold)
    {
        int i = bold ? 1 : 0;
        lock (_fileBytes)
        {
            if (_fileBytes[i] is { } cached) return cached;
            var path = FontSource.GetPath(bold);
            if (path is null) return null;
            try { return _fileBytes[i] = File.ReadAllBytes(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"could not read the font '{path}': {ex.Message}");
                return null;
            }
        }
    }

    /// <summary>
    /// Starts building both distance-field fonts on worker threads: rasterising the glyphs takes a few hundred
    /// milliseconds, which would otherwise stall the frame where scaled text first shows.
    /// </summary>
    public void PrepareDistanceFields()
    {
        for (int i = 0; i < 2; i++)
        {
            bool bold = i == 1;
            _sdfPending[i] ??= Task.Run(() => BuildDistanceField(bold));
        }
    }

    /// <summary>The distance-field font of the weight, or none when there is no system font to build it from.</summary>
    public Font? DistanceField(bool bold)
    {
        int i = bold ? 1 : 0;
        if (_sdf[i] is { } f) return f;
        if (_sdfFailed[i]) return null;
        // Waits only if the text comes before the worker is done; the glyph work itself never runs here twice.
        var built = (_sdfPending[i] ??= Task.FromResult(BuildDistanceField(bold))).Result;
        _sdfPending[i] = null;
        if (built is null)
        {
            _sdfFailed[i] = true;
            return null;
        }
        var font = built.Font;
        font.Texture = Raylib.LoadTextureFromImage(built.Atlas);
        Raylib.UnloadImage(built.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _sdf[i] = font;
        return font;
    }

    /// <summary>The distance-field font if it is built already; never waits for the worker.</summary>
    public Font? ReadyDistanceField(bool bold)
    {
        int i = bold ? 1 : 0;
        if (_sdf[i] is { } f) return f;
        return _sdfPending[i] is { IsCompleted: true } ? DistanceField(bold) : null;
    }

    // Everything but the texture upload: no GL here, so it may run on any thread.
    private static FontBuild? BuildDistanceField(bool bold)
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
                return new FontBuild(font, atlas);
            }
        }
        finally
        {
            if (data is not null) Raylib.UnloadFileData(data);
        }
    }

    private sealed class FontBuild(Font font, Image atlas)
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
