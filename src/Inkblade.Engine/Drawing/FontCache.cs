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

    // One window's fonts: its textures go with it. Workers only read the font files and fill plain buffers.
    private readonly string _contentRoot;
    private readonly Dictionary<int, Font> _bitmaps = new();
    private readonly Dictionary<int, Task<FontBuild?>> _bitmapPending = new();
    private readonly FontFaces?[] _faces = new FontFaces?[2];
    private readonly Font?[] _sdf = new Font?[2];
    private readonly Task<FontBuild?>?[] _sdfPending = new Task<FontBuild?>?[2];
    private readonly bool[] _sdfFailed = new bool[2];

    public FontCache(string contentRoot) => _contentRoot = contentRoot;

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
    private FontBuild? BuildBitmap(bool bold, int pixelSize) => Build(bold, pixelSize, FontType.Default, BitmapGlyphPadding, 0);

    // Everything but the texture upload: no GL here, so it may run on any thread.
    private FontBuild? Build(bool bold, int pixelSize, FontType type, int padding, int packing)
    {
        if (FacesOf(bold) is not { } faces) return null;
        var font = new Font { BaseSize = pixelSize, GlyphPadding = padding };
        font.Glyphs = faces.LoadGlyphs(pixelSize, type, out int count);
        if (font.Glyphs is null) return null;
        font.GlyphCount = count;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, count, pixelSize, padding, packing);
        if (atlas.Data is null)
        {
            Raylib.UnloadFontData(font.Glyphs, count);
            return null;
        }
        font.Recs = recs;
        return new FontBuild(font, atlas);
    }

    /// <summary>Reads the bold font's files and character maps, so the first text need not wait for them.</summary>
    public void PrepareFaces() => FacesOf(bold: true);

    // Read once per weight: every size is rasterised from the same bytes. The files are the content folder's
    // own fonts, else the system's.
    private FontFaces? FacesOf(bool bold)
    {
        int i = bold ? 1 : 0;
        lock (_faces)
        {
            return _faces[i] ??= FontFaces.Load(FontSet.Find(_contentRoot), bold, FontCharacters.Drawn);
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

    private FontBuild? BuildDistanceField(bool bold) => Build(bold, SdfBaseSize, FontType.Sdf, 0, 1);

    private sealed class FontBuild(Font font, Image atlas)
    {
        public Font Font { get; } = font;
        public Image Atlas { get; } = atlas;
    }
}
