using System.Text.Json;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The typeface files the interface draws with: the game's own, named in <c>Fonts/fonts.json</c> of the content
/// folder (a bold and a regular face, and a symbols face for the characters they lack), else the system's through
/// fontconfig. A missing or broken entry is reported with the file and falls back for that face alone.
/// </summary>
public sealed class FontSet
{
    public const string Folder = "Fonts";
    public const string ManifestName = "fonts.json";

    private FontSet(string? bold, string? regular, string? symbols)
    {
        BoldPath = bold;
        RegularPath = regular;
        SymbolsPath = symbols;
    }

    public string? BoldPath { get; }
    public string? RegularPath { get; }

    /// <summary>Where the characters the main faces lack (▶, ✓, arrows) come from; none draws them as raylib does.</summary>
    public string? SymbolsPath { get; }

    public string? PathOf(bool bold) => bold ? BoldPath : RegularPath;

    /// <summary>The faces named by the content folder's manifest; fontconfig for any it does not give.</summary>
    public static FontSet Find(string contentRoot)
    {
        var (bold, regular, symbols) = ReadManifest(contentRoot);
        return new FontSet(bold ?? FontSource.GetPath(bold: true), regular ?? FontSource.GetPath(bold: false), symbols);
    }

    /// <summary>The manifest's three entries as full paths; none for an entry missing, unsafe or naming no file.</summary>
    public static (string? Bold, string? Regular, string? Symbols) ReadManifest(string contentRoot)
    {
        string manifest = Path.Combine(contentRoot, Folder, ManifestName);
        if (!File.Exists(manifest)) return (null, null, null);
        try
        {
            using var doc = ContentFile.Parse(manifest);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(manifest, "$", "expected an object with \"bold\", \"regular\" and \"symbols\"");
            return (Entry(doc.RootElement, "bold"), Entry(doc.RootElement, "regular"), Entry(doc.RootElement, "symbols"));
        }
        catch (ContentException ex)
        {
            Log.Warning($"{ex.Message}; using the system's fonts");
            return (null, null, null);
        }

        string? Entry(JsonElement root, string name)
        {
            if (!root.TryGetProperty(name, out var value)) return null;
            string? file = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            // A plain file name beside the manifest: the entry is data and must not reach elsewhere.
            if (string.IsNullOrEmpty(file) || file.Contains('/') || !AssetPaths.IsSafe(file))
            {
                Log.Warning($"{manifest}: $.{name}: expected the name of a font file in {Folder}/; using the system's font");
                return null;
            }
            string full = Path.Combine(contentRoot, Folder, file);
            if (!File.Exists(full))
            {
                Log.Warning($"{manifest}: $.{name}: the font file '{file}' is not there; using the system's font");
                return null;
            }
            return full;
        }
    }
}
