namespace Inkblade.Game.Editor;

/// <summary>
/// Whether the editor may save over the catalogue's own level files: only when the content folder was named on
/// the command line (--content) and lies in a version-controlled working copy (a .git in it or above it), so a
/// change can always be seen and taken back. The content shipped beside the game is never written.
/// </summary>
public static class WorkingCopy
{
    public static bool Allows(string? contentOption, string contentRoot)
    {
        if (string.IsNullOrWhiteSpace(contentOption)) return false;
        for (var dir = new DirectoryInfo(Path.GetFullPath(contentRoot)); dir is not null; dir = dir.Parent)
        {
            var git = Path.Combine(dir.FullName, ".git");
            if (Directory.Exists(git) || File.Exists(git)) return true;
        }
        return false;
    }
}
