using System.Buffers.Binary;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// What a TrueType or OpenType file says about itself that text drawing needs before rasterising: which
/// characters it has a glyph for (its Unicode character map) and its vertical metrics.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly HashSet<int> _codepoints;

    private TrueTypeFace(HashSet<int> codepoints, int ascent, int descent)
    {
        _codepoints = codepoints;
        Ascent = ascent;
        Descent = descent;
    }

    /// <summary>Font units above the baseline (the horizontal header's ascender).</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline, negative (the horizontal header's descender).</summary>
    public int Descent { get; }

    public int CodepointCount => _codepoints.Count;

    /// <summary>True when the font draws this character with a glyph of its own.</summary>
    public bool Has(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Reads the file's tables; a file that is not a font, or is cut short, gives an error naming it.</summary>
    public static TrueTypeFace Read(string path)
    {
        byte[] data;
        try { data = RegularFile.ReadAllBytes(path, FontFaces.MaxFontBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"font '{path}' cannot be read: {ex.Message}");
        }
        return Parse(data, path);
    }

    public static TrueTypeFace Parse(ReadOnlySpan<byte> data, string name)
    {
        try
        {
            uint version = U32(data, 0);
            // 0x00010000 TrueType outlines, 'OTTO' CFF outlines, 'true' old Apple TrueType.
            if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
                throw new InvalidDataException($"font '{name}' is not a TrueType or OpenType file");
            int tables = U16(data, 4);
            int cmap = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int entry = 12 + 16 * i;
                uint tag = U32(data, entry);
                int offset = checked((int)U32(data, entry + 8));
                if (tag == 0x636D6170u) cmap = offset;      // 'cmap'
                else if (tag == 0x68686561u) hhea = offset; // 'hhea'
            }
            if (cmap < 0) throw new InvalidDataException($"font '{name}' has no character map");
            if (hhea < 0) throw new InvalidDataException($"font '{name}' has no horizontal header");
            var codepoints = ReadCharacterMap(data, cmap);
            int ascent = (short)U16(data, hhea + 4);
            int descent = (short)U16(data, hhea + 6);
            return new TrueTypeFace(codepoints, ascent, descent);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"font '{name}' is cut short or damaged");
        }
    }

    // Every Unicode subtable (platform 0, or Windows with the BMP or full repertoire) adds what it maps.
    private static HashSet<int> ReadCharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        var set = new HashSet<int>();
        int count = U16(data, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int sub = cmap + checked((int)U32(data, record + 4));
            switch (U16(data, sub))
            {
                case 4: ReadSegments(data, sub, set); break;
                case 12: ReadGroups(data, sub, set); break;
            }
        }
        return set;
    }

    private static void ReadSegments(ReadOnlySpan<byte> data, int sub, HashSet<int> set)
    {
        int segments = U16(data, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = (short)U16(data, deltas + 2 * s);
            int rangeAt = ranges + 2 * s;
            int range = U16(data, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Glyph 0 is the "missing" box: the character is not really there.
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static void ReadGroups(ReadOnlySpan<byte> data, int sub, HashSet<int> set)
    {
        long groups = U32(data, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int at = checked(sub + 16 + (int)(12 * g));
            uint first = U32(data, at), last = U32(data, at + 4), glyph = U32(data, at + 8);
            if (last < first || last > 0x10FFFF) continue;
            for (uint c = first; c <= last; c++)
                if (glyph + (c - first) != 0) set.Add((int)c);
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
