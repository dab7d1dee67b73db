using System.Diagnostics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// Finds the interface font on this machine through fontconfig: a rounded bold family when one is installed,
/// else the desktop's bold sans. Looked up once per process.
/// </summary>
public static class FontSource
{
    // Friendly rounded families first; fontconfig answers with its best match for any name, so the family it
    // reports is checked before one is taken.
    private static readonly string[] Preferred = ["Nunito", "Varela Round", "M PLUS Rounded 1c", "Quicksand", "Comfortaa"];

    private static readonly Lazy<string?> BoldPath = new(() => Find(bold: true));
    private static readonly Lazy<string?> RegularPath = new(() => Find(bold: false));

    /// <summary>A font file, or none when fontconfig is missing or knows no font (raylib's own font is used).</summary>
    public static string? GetPath(bool bold) => bold ? BoldPath.Value : RegularPath.Value;

    private static string? Find(bool bold)
    {
        string style = bold ? ":bold" : "";
        foreach (var family in Preferred)
        {
            var answer = Match(family + style);
            if (answer is { } a && a.Family.Contains(family, StringComparison.OrdinalIgnoreCase)) return a.File;
        }
        var fallback = Match("sans" + style);
        if (fallback is null) Log.Warning("no system font found through fontconfig; using the built-in font");
        return fallback?.File;
    }

    private static (string Family, string File)? Match(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{family}\n%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            if (p.ExitCode != 0) return null;
            var lines = output.Split('\n');
            if (lines.Length < 2) return null;
            var file = lines[1].Trim();
            if (file.Length == 0 || !File.Exists(file)) return null;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            // raylib reads TrueType and OpenType outlines only.
            if (ext is not (".ttf" or ".otf")) return null;
            return (lines[0], file);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
