using Inkblade.Engine.Content;

namespace Inkblade.Game.Editor;

/// <summary>
/// Opening a level file for the editor: the content loader reads it first, so what is wrong with it is said
/// as everywhere else (file, JSON path, problem); then the editor reads it into a document.
/// </summary>
public static class LevelFiles
{
    /// <summary>The document of level text; throws <see cref="ContentException"/> with the loader's message.</summary>
    public static LevelDocument Read(ContentLoader loader, string source, string text)
    {
        Template.FromText(loader, source, text);
        return LevelDocumentReader.Read(text, source);
    }

    /// <summary>
    /// Reads a file into a document, or returns the message that says why it cannot be opened. The file is only
    /// read; nothing is written.
    /// </summary>
    public static LevelDocument? TryOpen(ContentLoader loader, string file, out string? problem)
    {
        problem = null;
        try
        {
            return Read(loader, file, UserLevels.ReadFile(file));
        }
        catch (ContentException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message.StartsWith(file, StringComparison.Ordinal) ? ex.Message : $"{file}: cannot be read: {ex.Message}";
        }
        return null;
    }
}
