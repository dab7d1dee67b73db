using Inkblade.Engine.Core;

namespace Inkblade.Engine.Content;

/// <summary>Content-relative asset paths ("Templates/Units/Enemy", "Resources/GameSettings") and their files.</summary>
internal static class AssetPaths
{
    public const string ResourcesFolder = "Resources";
    private static readonly string[] TemplateFolders = { "Templates", "Levels" };

    public static bool IsAssetPath(string s) => IsResourcePath(s) || IsTemplatePath(s);

    public static bool IsResourcePath(string s) => s.StartsWith(ResourcesFolder + "/", StringComparison.Ordinal);

    public static bool IsTemplatePath(string s)
    {
        foreach (var f in TemplateFolders)
            if (s.StartsWith(f + "/", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The file of a content-relative path, or null when the path would leave the content folder: names come
    /// from data (and the remote configuration), so "..", rooted paths and backslashes are refused.
    /// </summary>
    public static string? ToFile(string relative, string extension = ".json")
    {
        if (!IsSafe(relative)) return null;
        return Path.Combine(Application.ContentPath, relative.Replace('/', Path.DirectorySeparatorChar) + extension);
    }

    public static bool IsSafe(string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\\') || relative.Contains('\0') || Path.IsPathRooted(relative)) return false;
        foreach (var segment in relative.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
}
