/*
 * Checks the path from a font manifest to rasterised glyphs. FontSet.ReadManifest turns the names
 * in the manifest into file paths or warnings, TrueTypeFace.Parse reads a font's bytes, and
 * FontFaces.Load joins a main face with a symbols face. The manifest tests work in a ContentFolder
 * of their own, while the others read the fonts in the default content folder, which must be
 * present. Glyph data from Raylib is native memory, so the code that loads it also has to unload
 * it.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Drawing;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.Testing;
using Inkblade.Engine.Tests.Content;
using Raylib_cs;

namespace Inkblade.Engine.Tests.Drawing;

/// <summary>The content folder's font manifest, reading font files, and joining the symbols face onto the main one.</summary>
public sealed unsafe class FontFilesTests
{
    private static string ShippedFonts => Path.Combine(HostOptions.DefaultContentRoot(), FontSet.Folder);

    [Theory]
    [InlineData("{ 'bold': '../../etc/passwd' }", "expected the name of a font file")]
    [InlineData("{ 'bold': '/usr/share/fonts/x.ttf' }", "expected the name of a font file")]
    [InlineData("{ 'bold': 'Missing.ttf' }", "'Missing.ttf' is not there")]
    [InlineData("{ 'bold': 3 }", "expected the name of a font file")]
    [InlineData("[ 'Quicksand-Bold.ttf' ]", "expected an object")]
    [InlineData("{ 'bold': ", "expected valid JSON")]
    public void ABadManifestEntryIsReportedWithItsFileAndFallsBack(string manifest, string problem)
    {
        using var content = new ContentFolder();
        // Keeps the path of the written manifest, because the warning has to name that file.
        string file = content.Write("Fonts/fonts", manifest);
        var (bold, _, _) = FontSet.ReadManifest(content.Root);
        Assert.Null(bold);
        // Single fails on no warning and on more than one, so one bad entry must be reported
        // exactly once.
        var warning = Assert.Single(content.Host.Log.Lines, l => l.Level == LogLevel.Warning).Text;
        Assert.Contains(file, warning);
        Assert.Contains(problem, warning);
    }

    [Fact]
    public void AManifestEntryNamesAFileBesideIt()
    {
        using var content = new ContentFolder();
        content.Write("Fonts/fonts", "{ 'symbols': 'Sym.ttf' }");
        // The named file has to exist beside the manifest, otherwise the entry would be reported
        // as not there.
        File.Copy(Path.Combine(ShippedFonts, "DejaVuSans-Bold.ttf"), Path.Combine(content.Root, "Fonts", "Sym.ttf"));
        var (bold, regular, symbols) = FontSet.ReadManifest(content.Root);
        // Entries left out of the manifest are simply null and cause no log line, unlike bad ones.
        Assert.Null(bold);
        Assert.Null(regular);
        Assert.Equal(Path.Combine(content.Root, "Fonts", "Sym.ttf"), symbols);
        Assert.Empty(content.Host.Log.Lines);
    }

    [Fact]
    public void AFileThatIsNoFontOrIsCutShortIsNamedInTheError()
    {
        var good = File.ReadAllBytes(Path.Combine(ShippedFonts, "Quicksand-Bold.ttf"));
        var face = TrueTypeFace.Parse(good, "Quicksand-Bold.ttf");
        // The main face has the letter A and the dash U+2014 but not the triangle U+25B6, the gap
        // the symbols face fills in the last test.
        Assert.True(face.Has('A') && face.Has(0x2014) && !face.Has(0x25B6));
        // Heights are measured from the baseline, so what hangs below it is negative.
        Assert.True(face.Ascent > 0 && face.Descent < 0);

        var notFont = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse("{ \"json\": true }"u8, "fonts.json"));
        Assert.Contains("'fonts.json' is not a TrueType", notFont.Message);
        // The first 300 bytes keep the font's valid beginning, so this must fail as cut short and
        // not as a file of another kind.
        var cut = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Parse(good.AsSpan(0, 300), "half.ttf"));
        Assert.Contains("'half.ttf' is cut short", cut.Message);
    }

    [Fact]
    public void CharactersTheMainFaceLacksAreRasterisedFromTheSymbolsFace()
    {
        using var host = new HeadlessHost(new HostOptions());
        var set = FontSet.Find(HostOptions.DefaultContentRoot());
        var faces = FontFaces.Load(set, bold: true, FontCharacters.Drawn)!;
        // Holds only if each wanted character is found in one of the two faces.
        Assert.Equal(FontCharacters.Drawn.Count, faces.GlyphCount);
        // The returned array is native memory. It stays valid until UnloadFontData in the finally
        // block, which also runs when an assertion fails.
        var glyphs = faces.LoadGlyphs(40, FontType.Default, out int count);
        Assert.True(glyphs is not null);
        try
        {
            Assert.Equal(FontCharacters.Drawn.Count, count);
            var play = Find(glyphs, count, 0x25B6);
            var dash = Find(glyphs, count, 0x2014);
            // The play triangle is drawn as the symbols face draws it, at the same size.
            fixed (byte* symbols = File.ReadAllBytes(set.SymbolsPath!))
            {
                int cp = 0x25B6;
                // Rasterises the one character straight from the symbols file at the same size,
                // 40, to have an image to compare with. The bytes must stay pinned while Raylib
                // reads them.
                var alone = Raylib.LoadFontData(symbols, (int)new FileInfo(set.SymbolsPath!).Length, 40, &cp, 1, FontType.Default);
                Assert.Equal(alone[0].Image.Width, play.Image.Width);
                Assert.Equal(alone[0].Image.Height, play.Image.Height);
                // This second array is separate from glyphs and needs its own unload, with its own
                // count of 1.
                Raylib.UnloadFontData(alone, 1);
            }
            Assert.True(dash.Image.Width > 0);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, count);
        }
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// Returns a copy of the struct, but its image still points into the native array, so it may be
    /// used only until that array is unloaded.
    /// </summary>
    private static GlyphInfo Find(GlyphInfo* glyphs, int count, int codepoint)
    {
        for (int i = 0; i < count; i++)
            if (glyphs[i].Value == codepoint) return glyphs[i];
        // Throws for a missing character, since a default glyph would only show up later as a
        // puzzling size of zero.
        throw new KeyNotFoundException($"U+{codepoint:X4}");
    }
}
