/*
 * Parses level text into JSON nodes and turns nodes back into text in two forms, each by a
 * recursive walk that appends to one StringBuilder. Compact, through Write, gives valid one-line
 * JSON that keeps the members' order. Canonical, through WriteCanonical, gives a text meant for
 * comparison alone, on which SameJson relies once a plain string comparison fails.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkblade.Game.Editor;

/// <summary>The editor's JSON handling: reading level text as the content loader does, writing it compactly, comparing it.</summary>
public static class JsonText
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    private static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Parses level text (comments and trailing commas allowed); throws <see cref="JsonException"/>.</summary>
    public static JsonNode? Parse(string text) => JsonNode.Parse(text, documentOptions: ReadOptions);

    /// <summary>
    /// A root that is null, an array or a plain value yields a new empty object, so callers can
    /// index the result without a null check. Malformed text still throws.
    /// </summary>
    public static JsonObject ParseObject(string text) => Parse(text) as JsonObject ?? new JsonObject();

    /// <summary>One line, with a space after each comma and colon, as the shipped levels are written.</summary>
    public static string Compact(JsonNode? node)
    {
        var sb = new StringBuilder();
        Write(sb, node);
        return sb.ToString();
    }

    /// <summary>
    /// Appends to the caller's builder so that nested values need no strings of their own. Empty
    /// objects are written without inner spaces: a member a of 1 and a member b holding an empty
    /// object give { "a": 1, "b": {} }.
    /// </summary>
    public static void Write(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject obj:
                if (obj.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{ ");
                bool first = true;
                foreach (var (name, value) in obj)
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(Quote(name)).Append(": ");
                    Write(sb, value);
                }
                sb.Append(" }");
                break;
            case JsonArray array:
                sb.Append('[');
                for (int i = 0; i < array.Count; i++)
                {
                    if (i > 0) sb.Append(", ");
                    Write(sb, array[i]);
                }
                sb.Append(']');
                break;
            default:
                var leaf = node.AsValue();
                // Strings go through Quote like member names do; numbers and booleans write
                // themselves, so a parsed 1.50 keeps its digits.
                if (leaf.TryGetValue<string>(out var s)) sb.Append(Quote(s));
                else sb.Append(leaf.ToJsonString(StringOptions));
                break;
        }
    }

    public static string Quote(string s) => JsonSerializer.Serialize(s, StringOptions);

    /// <summary>Whether two JSON texts say the same: members in any order, numbers by value.</summary>
    public static bool SameJson(string a, string b) => a == b || Canonical(Parse(a)) == Canonical(Parse(b));

    /// <summary>A text that is equal for equal JSON: members sorted, numbers written the one way.</summary>
    public static string Canonical(JsonNode? node)
    {
        var sb = new StringBuilder();
        WriteCanonical(sb, node);
        return sb.ToString();
    }

    /// <summary>
    /// Every item is followed by a comma, the last included, so the result isn't strict JSON: {
    /// "b": 1, "a": [2.0] } becomes {"a":[2,],"b":1,}. Array order is kept and so still counts as a
    /// difference.
    /// </summary>
    private static void WriteCanonical(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject obj:
                sb.Append('{');
                // Ordinal order doesn't depend on the machine's culture, so equal objects come out
                // alike everywhere.
                foreach (var (name, value) in obj.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    sb.Append(Quote(name)).Append(':');
                    WriteCanonical(sb, value);
                    sb.Append(',');
                }
                sb.Append('}');
                break;
            case JsonArray array:
                sb.Append('[');
                foreach (var item in array)
                {
                    WriteCanonical(sb, item);
                    sb.Append(',');
                }
                sb.Append(']');
                break;
            default:
                var leaf = node.AsValue();
                // Passing through double gives 1, 1.0 and 1e0 the same text, "1"; numbers are
                // therefore compared at double precision.
                if (leaf.GetValueKind() == JsonValueKind.Number)
                    sb.Append(double.Parse(leaf.ToJsonString(), CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture));
                else sb.Append(leaf.ToJsonString(StringOptions));
                break;
        }
    }
}
