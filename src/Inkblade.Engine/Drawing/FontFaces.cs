using Inkblade.Engine.Core;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// One weight's font bytes, split by character: what the main face draws, and what only the symbols face has.
/// Rasterising both and joining the glyphs gives one font that has every character the interface uses.
/// </summary>
internal sealed unsafe class FontFaces
{
    /// <summary>The largest font file read (the shipped faces are well under a megabyte each).</summary>
    public const long MaxFontBytes = 32L * 1024 * 1024;

    private readonly byte[] _main;
    private readonly int[] _mainCodepoints;
    private readonly float _mainAscentShare;
    private readonly byte[]? _symbols;
    private readonly int[] _symbolCodepoints;
    private readonly float _symbolsAscentShare;

    private FontFaces(byte[] main, int[] mainCodepoints, float mainAscentShare, byte[]? symbols, int[] symbolCodepoints, float symbolsAscentShare)
    {
        _main = main;
        _mainCodepoints = mainCodepoints;
        _mainAscentShare = mainAscentShare;
        _symbols = symbols;
        _symbolCodepoints = symbolCodepoints;
        _symbolsAscentShare = symbolsAscentShare;
    }

    public int GlyphCount => _mainCodepoints.Length + _symbolCodepoints.Length;

    /// <summary>The weight's faces from the set, or none when there is no font file to read.</summary>
    public static FontFaces? Load(FontSet set, bool bold, IReadOnlyList<int> wanted)
    {
        var path = set.PathOf(bold);
        if (path is null || ReadBytes(path) is not { } main) return null;
        var mainFace = TryParse(main, path);
        byte[]? symbols = null;
        TrueTypeFace? symbolsFace = null;
        if (set.SymbolsPath is { } symbolsPath && mainFace is not null && (symbols = ReadBytes(symbolsPath)) is not null)
            symbolsFace = TryParse(symbols, symbolsPath);

        var mainList = new List<int>(wanted.Count);
        var symbolList = new List<int>();
        var missing = new List<int>();
        foreach (int c in wanted)
        {
            // Without a readable character map every character goes to the main face, as raylib alone would.
            if (mainFace is null || mainFace.Has(c)) mainList.Add(c);
            else if (symbolsFace is not null && symbolsFace.Has(c)) symbolList.Add(c);
            else missing.Add(c);
        }
        if (missing.Count > 0)
            Log.Warning($"the {(bold ? "bold" : "regular")} font has no glyph for {string.Join(" ", missing.ConvertAll(static c => $"U+{c:X4}"))}");
        return new FontFaces(main, [.. mainList], AscentShare(mainFace), symbolsFace is null ? null : symbols,
            [.. symbolList], AscentShare(symbolsFace));
    }

    /// <summary>
    /// The glyphs of every character at the pixel size, main face first, or none when the font would not load.
    /// The caller owns the array (raylib's allocation, freed with UnloadFontData).
    /// </summary>
    public GlyphInfo* LoadGlyphs(int pixelSize, FontType type, out int count)
    {
        count = 0;
        var main = Rasterise(_main, pixelSize, _mainCodepoints, type);
        if (main is null) return null;
        if (_symbols is null || _symbolCodepoints.Length == 0)
        {
            count = _mainCodepoints.Length;
            return main;
        }
        var extra = Rasterise(_symbols, pixelSize, _symbolCodepoints, type);
        if (extra is null)
        {
            count = _mainCodepoints.Length;
            return main;
        }
        // Raylib hangs each glyph from its own face's ascent; move the symbols onto the main face's baseline.
        int shift = (int)(_mainAscentShare * pixelSize) - (int)(_symbolsAscentShare * pixelSize);
        for (int i = 0; i < _symbolCodepoints.Length; i++) extra[i].OffsetY += shift;

        count = _mainCodepoints.Length + _symbolCodepoints.Length;
        var joined = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        Buffer.MemoryCopy(main, joined, (long)count * sizeof(GlyphInfo), (long)_mainCodepoints.Length * sizeof(GlyphInfo));
        Buffer.MemoryCopy(extra, joined + _mainCodepoints.Length, (long)_symbolCodepoints.Length * sizeof(GlyphInfo),
            (long)_symbolCodepoints.Length * sizeof(GlyphInfo));
        // The glyph images now belong to the joined array; only the two old arrays go.
        Raylib.MemFree(main);
        Raylib.MemFree(extra);
        return joined;
    }

    private static GlyphInfo* Rasterise(byte[] file, int pixelSize, int[] codepoints, FontType type)
    {
        fixed (byte* bytes = file)
        fixed (int* cps = codepoints)
            return Raylib.LoadFontData(bytes, file.Length, pixelSize, cps, codepoints.Length, type);
    }

    // stb_truetype's pixel height spans ascent to descent; the ascent's share of it places the baseline.
    private static float AscentShare(TrueTypeFace? face) =>
        face is null || face.Ascent - face.Descent <= 0 ? 0f : face.Ascent / (float)(face.Ascent - face.Descent);

    private static byte[]? ReadBytes(string path)
    {
        try { return RegularFile.ReadAllBytes(path, MaxFontBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not read the font '{path}': {ex.Message}");
            return null;
        }
    }

    private static TrueTypeFace? TryParse(byte[] data, string path)
    {
        try { return TrueTypeFace.Parse(data, path); }
        catch (InvalidDataException ex)
        {
            Log.Warning(ex.Message);
            return null;
        }
    }
}
