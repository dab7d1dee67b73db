using System.Text;

namespace Inkblade.Game.Editor;

/// <summary>
/// The player's own levels: one level file each in the data folder's levels/, named by the player. Names are
/// cleaned before they become file names, so nothing typed can reach a file outside that folder.
/// </summary>
public sealed class UserLevels
{
    public const int MaxNameLength = 40;

    /// <summary>Largest level file read (a level is a few KiB; anything far bigger is not one).</summary>
    public const long MaxFileBytes = 1 << 20;

    public UserLevels(string dataDir) => Folder = Path.Combine(dataDir, "levels");

    public string Folder { get; }

    /// <summary>
    /// A name a level may be saved under: letters and digits, spaces, '-' and '_', trimmed, at most
    /// <see cref="MaxNameLength"/> characters; anything else (path separators, dots, control characters) is left
    /// out. False, with the reason, when nothing usable is left.
    /// </summary>
    public static bool TryCleanName(string? typed, out string name, out string? problem)
    {
        var sb = new StringBuilder();
        foreach (var c in typed ?? "")
        {
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_') sb.Append(c);
            else if (c == ' ' && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        name = sb.ToString().Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength].TrimEnd();
        problem = name.Length == 0 ? "a level needs a name of letters, digits, spaces, '-' or '_'" : null;
        return problem is null;
    }

    /// <summary>Whether a character may be typed into a level name.</summary>
    public static bool IsNameCharacter(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or ' ';

    /// <summary>The file a clean name is kept in; throws on a name that is not one.</summary>
    public string FileOf(string name)
    {
        if (!TryCleanName(name, out var clean, out var problem) || clean != name) throw new ArgumentException(problem ?? $"'{name}' is not a clean level name", nameof(name));
        return Path.Combine(Folder, name + ".json");
    }

    public bool Exists(string name) => TryCleanName(name, out var clean, out _) && clean == name && File.Exists(FileOf(name));

    /// <summary>The levels kept, by name, in alphabetical order.</summary>
    public IReadOnlyList<string> List()
    {
        if (!Directory.Exists(Folder)) return [];
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (TryCleanName(name, out var clean, out _) && clean == name) names.Add(name);
        }
        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>Writes the level whole or not at all; the file it replaces stays until the new one is complete.</summary>
    public string Save(string name, string text)
    {
        var file = FileOf(name);
        AtomicFile.Write(file, text);
        return file;
    }

    /// <summary>The text of a level file; throws <see cref="IOException"/> naming the file when it cannot be one.</summary>
    public static string ReadFile(string file)
    {
        // Plain files only, under the cap: a pipe or a device named like a level must not hang the game.
        if (!File.Exists(file) && !Directory.Exists(file)) throw new IOException($"{file}: no such file");
        try
        {
            return Inkblade.Engine.Core.RegularFile.ReadAllText(file, MaxFileBytes);
        }
        catch (IOException ex)
        {
            throw new IOException($"{file}: {ex.Message}", ex);
        }
    }
}
