/*
 * Gathers the characters that the game can show and checks them against the shipped fonts.
 * JsonStrings walks the string values of the content files, SourceStrings.Literals yields the
 * literals of the code under src, and Note collects both into one table of code points, each with
 * the file it was first seen in. The test then looks up each code point in the drawn set and in
 * the three faces. A second test checks the licence texts in the font folder. The sources are read
 * from disk, so the tests have to run from a build folder inside the repository.
 */
using System.Text;
using System.Text.Json;
using Inkblade.Engine.Drawing;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Tests.UI;

/// <summary>
/// The game's own fonts draw every character that any text can show: the strings of the designer content and
/// the string literals of the code. A character outside the drawn set, or in no shipped face, shows as "?".
/// </summary>
public sealed class FontCoverageTests
{
    [Fact]
    public void TheShippedFontsDrawEveryCharacterOfTheContentAndTheCode()
    {
        string content = HostOptions.DefaultContentRoot();
        var (boldPath, regularPath, symbolsPath) = FontSet.ReadManifest(content);
        Assert.NotNull(boldPath);
        Assert.NotNull(regularPath);
        Assert.NotNull(symbolsPath);
        var bold = TrueTypeFace.Read(boldPath);
        var regular = TrueTypeFace.Read(regularPath);
        var symbols = TrueTypeFace.Read(symbolsPath);
        var drawn = new HashSet<int>(FontCharacters.Drawn);

        var texts = new Dictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            // The default parser throws on trailing commas and comments, so both are allowed here
            // and content written with them can still be read.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var s in JsonStrings(doc.RootElement)) Note(texts, s, file);
        }
        string src = Path.Combine(RepositoryRoot(), "src");
        int sourceFiles = 0;
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // The separators on both sides make this match whole folder names only: build output
            // under obj or bin is skipped, while a folder called "objects" is still read.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            sourceFiles++;
            foreach (var s in SourceStrings.Literals(File.ReadAllText(file))) Note(texts, s, file);
        }
        // Without this floor a wrong folder would yield few or no literals, and the coverage check
        // below would pass on almost nothing.
        Assert.True(sourceFiles > 100, "the game's sources were not found");
        // The texts that made this test necessary: the play button and the dashes of the ad marks.
        Assert.Contains(0x25B6, texts.Keys);
        Assert.Contains(0x2014, texts.Keys);

        // Faults are collected and joined into one message, so a single run lists all the missing
        // characters instead of stopping at the first.
        var faults = new List<string>();
        foreach (var (c, where) in texts)
        {
            string name = $"U+{c:X4} '{char.ConvertFromUtf32(c)}' (in {where})";
            if (!drawn.Contains(c)) faults.Add($"{name} is not among the characters fonts are made with");
            // The symbols face backs up both text faces. A character missing there must be in bold
            // and in regular, and one found only in bold still gives the regular fault below.
            if (!bold.Has(c) && !symbols.Has(c)) faults.Add($"{name} is in neither the bold nor the symbols font");
            if (!regular.Has(c) && !symbols.Has(c)) faults.Add($"{name} is in neither the regular nor the symbols font");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void EveryShippedFontHasItsLicenceBesideIt()
    {
        var folder = Path.Combine(HostOptions.DefaultContentRoot(), FontSet.Folder);
        var fonts = Directory.GetFiles(folder, "*.ttf");
        Assert.NotEmpty(fonts);
        foreach (var font in fonts)
        {
            // The family is the part before the first dash, so "Name-Bold.ttf" looks for
            // "Name-*.txt". Exactly one match is wanted; two fail as well as none.
            string family = Path.GetFileNameWithoutExtension(font).Split('-')[0];
            var licences = Directory.GetFiles(folder, family + "-*.txt");
            Assert.True(licences.Length == 1, $"{Path.GetFileName(font)} has no licence text beside it");
            string text = File.ReadAllText(licences[0]);
            Assert.True(text.Contains("SIL Open Font License", StringComparison.Ordinal) || text.Contains("Permission is hereby granted, free of charge", StringComparison.Ordinal),
                $"{Path.GetFileName(licences[0])} is neither the OFL nor a free font licence");
        }
    }

    private static void Note(Dictionary<int, string> texts, string s, string file)
    {
        // Runes join surrogate pairs, so a character above U+FFFF is looked up as one code point
        // and not as two halves that no font has.
        foreach (var rune in s.EnumerateRunes())
        {
            // Control characters such as tab and newline have no glyph to look for. A code point
            // already noted keeps its first file.
            if (rune.Value < 32 || rune.Value == 0x7F || texts.ContainsKey(rune.Value)) continue;
            texts[rune.Value] = Path.GetFileName(file);
        }
    }

    /// <summary>
    /// Recurses through arrays and objects and yields string values only; property names, numbers,
    /// booleans and nulls give nothing. The walk is lazy, so the JsonDocument must stay undisposed
    /// until the caller has finished the loop.
    /// </summary>
    private static IEnumerable<string> JsonStrings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in JsonStrings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in JsonStrings(p.Value)) yield return s;
                break;
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the solution
        // file; the parent of the root is null, which ends the loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Inkblade.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository holding Inkblade.slnx");
    }
}
