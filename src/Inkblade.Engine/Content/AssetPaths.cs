namespace Inkblade.Engine.Content;

/// <summary>Content-relative asset paths ("Templates/Units/Enemy", "Resources/GameSettings") and their files.</summary>
internal static class AssetPaths
{
    public const string ResourcesFolder = "Resources";

    public static bool IsAssetPath(string s) => IsResourcePath(s) || IsTemplatePath(s);

    public static bool IsResourcePath(string s) => s.StartsWith(ResourcesFolder + "/", StringComparison.Ordinal);

    // Template roots come from the host: the loader of the loop running on this thread knows them.
    public static bool IsTemplatePath(string s) => ContentLoader.Current.IsTemplatePath(s);

    public static string? ToFile(string relative, string extension = ".json") => ContentLoader.Current.ToFile(relative, extension);

    public static bool IsSafe(string relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Contains('\\') || relative.Contains('\0') || Path.IsPathRooted(relative)) return false;
        foreach (var segment in relative.Split('/'))
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        return true;
    }
}
