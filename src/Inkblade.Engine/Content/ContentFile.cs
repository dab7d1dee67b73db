using System.Text.Json;

namespace Inkblade.Engine.Content;

/// <summary>Reads a content file as JSON; hand-edited files may carry comments and trailing commas.</summary>
internal static class ContentFile
{
    /// <summary>The largest content file read: the shipped ones are a few kilobytes.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static JsonDocument Parse(string file)
    {
        string text;
        try
        {
            text = Core.RegularFile.ReadAllText(file, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", $"cannot be read: {ex.Message}");
        }
        return ParseText(text, file);
    }

    /// <summary>Parses text that stands for <paramref name="file"/> (named in the error).</summary>
    public static JsonDocument ParseText(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, "$", $"expected valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1})");
        }
    }
}
