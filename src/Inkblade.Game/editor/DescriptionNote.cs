using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Inkblade.Game.Editor;

/// <summary>
/// Writes a catalogue level's note into its description file, changing only the "note" member's value so the
/// rest of the hand-written file stays as it was.
/// </summary>
public static partial class DescriptionNote
{
    private static readonly JsonSerializerOptions Text = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(string descriptionFile, string note)
    {
        var text = File.ReadAllText(descriptionFile);
        var value = JsonSerializer.Serialize(note.Replace('\n', ' '), Text);
        var member = NoteMember().Match(text);
        if (member.Success)
        {
            var old = member.Groups["value"];
            text = text[..old.Index] + value + text[(old.Index + old.Length)..];
        }
        else
        {
            // A new member goes last, so "$type" stays the first.
            int end = text.LastIndexOf('}');
            if (end < 0) throw new IOException($"{descriptionFile}: not a JSON object");
            var head = text[..end].TrimEnd();
            text = head + (head.EndsWith('{') ? "" : ",") + "\n  \"note\": " + value + "\n" + text[end..];
        }
        AtomicFile.Write(descriptionFile, text);
    }

    [GeneratedRegex("\"note\"\\s*:\\s*(?<value>\"(?:[^\"\\\\]|\\\\.)*\")")]
    private static partial Regex NoteMember();
}
