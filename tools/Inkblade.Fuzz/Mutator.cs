/*
 * Turns the bytes of a JSON file into a damaged version plus a note of where the damage is. Byte
 * flips and truncation work on the raw bytes; the other kinds parse the file, list its nodes with
 * Collect, pick one with Choose, change it and serialise the tree again. Input that does not parse
 * falls back to a byte flip. Nesting too deep for the parser is spliced in as text by
 * ReplaceFirstValue.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Inkblade.Fuzz;

/// <summary>
/// Hostile edits of a JSON file: byte flips, truncation, a value of another type, a deleted key, huge numbers,
/// deep nesting, long strings and path tricks. Every choice comes from the given generator, so a seed repeats
/// the same edits.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Callers draw by index, so reordering or adding a kind changes what existing seeds produce. A
    /// name without its own case in Mutate is handled as a path trick.
    /// </summary>
    public static readonly string[] Kinds = ["byte-flip", "truncate", "type-swap", "delete-key", "huge-number", "deep-nesting", "long-string", "path-trick"];

    /// <summary>
    /// Comments and trailing commas are accepted on reading but are not kept when the tree is
    /// written back. The depth of 256 leaves room for the 50-level nesting, not for the 5000-level
    /// one.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };

    /// <summary>
    /// Kept as text so each literal is parsed as written. Several sit just past a type's range:
    /// 2147483648 is one above the largest int, 1e39 is beyond float, and 9007199254740993 has no
    /// exact double.
    /// </summary>
    private static readonly string[] HugeNumbers = ["1e308", "-1e308", "2147483648", "-2147483649", "1e39", "4294967296", "-1", "0", "9007199254740993", "1e-320"];

    private static readonly string[] PathTricks =
    [
        "../../../../etc/passwd", "/etc/passwd", "/dev/zero", "Templates/../../outside", "Templates\\Units\\Enemy",
        "Templates//Units/Enemy", "Templates/Units/Enemy/../../../..", "Resources/../Resources/GameSettings", "Resources/",
        "Templates/", "#", "#nope", "#/", "Levels/Level01\u0000.json", "~/x", "C:\\Windows\\win.ini", "Templates/" + new string('a', 300),
        "Resources/LevelDescriptions/../../../../../dev/zero", "Templates/Units/Enemy", "Levels/Level01", "Resources/LevelManager",
    ];

    /// <summary>The edited bytes and where the edit went (a JSON path or a byte offset).</summary>
    public static (byte[] Bytes, string Where) Mutate(byte[] original, string kind, Random rng)
    {
        switch (kind)
        {
            case "byte-flip":
            {
                // Works on a clone because the caller writes the original array back to restore
                // the file.
                var b = (byte[])original.Clone();
                if (b.Length == 0) return (b, "empty");
                // One to three flips, of which only the first offset is reported. Draws may
                // repeat, so a second flip of the same bit undoes the first.
                int flips = rng.Next(1, 4), first = -1;
                for (int i = 0; i < flips; i++)
                {
                    int at = rng.Next(b.Length);
                    if (first < 0) first = at;
                    // Flips exactly one bit: 0x41 with bit 1 drawn becomes 0x43.
                    b[at] ^= (byte)(1 << rng.Next(8));
                }
                return (b, $"byte {first}");
            }
            case "truncate":
            {
                // The draw stays below the length, so a file that is not empty loses at least one
                // byte.
                int keep = original.Length == 0 ? 0 : rng.Next(original.Length);
                return (original[..keep], $"cut at byte {keep}");
            }
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            // The caller still reports the kind it asked for; the "byte N" position is what shows
            // that a flip was made instead.
            return Mutate(original, "byte-flip", rng);
        }
        // A file holding only the literal null parses to a null root, which has no tree to edit.
        if (root is null) return Mutate(original, "byte-flip", rng);

        var nodes = new List<(JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path)>();
        Collect(root, null, null, -1, "$", nodes);
        var pick = Choose(kind, nodes, rng);
        JsonNode? replacement;
        switch (kind)
        {
            case "type-swap":
                replacement = SwapType(pick.Node, rng);
                break;
            case "delete-key":
                if (pick.Parent is JsonObject obj && pick.Key is not null)
                {
                    obj.Remove(pick.Key);
                    return (Write(root), pick.Path + " deleted");
                }
                if (pick.Parent is JsonArray arr && pick.Index >= 0)
                {
                    arr.RemoveAt(pick.Index);
                    return (Write(root), pick.Path + " deleted");
                }
                // Reached only when the root itself was picked, which has no parent to be removed
                // from; the file becomes an empty object.
                replacement = new JsonObject();
                break;
            case "huge-number":
                replacement = JsonNode.Parse(HugeNumbers[rng.Next(HugeNumbers.Length)]);
                break;
            case "deep-nesting":
            {
                int depth = rng.Next(2) == 0 ? 50 : 5000;
                var text = new StringBuilder();
                text.Append('[', depth).Append(pick.Node?.ToJsonString() ?? "null").Append(']', depth);
                // The tree is left untouched on this route; its text is produced first and the
                // nested value is spliced in afterwards.
                if (depth > 200)
                {
                    // Deeper than any reader takes: written as raw text so the file itself is that deep.
                    var raw = Encoding.UTF8.GetString(Write(root));
                    return (Encoding.UTF8.GetBytes(ReplaceFirstValue(raw, pick, text.ToString())), pick.Path + $" nested {depth} deep");
                }
                replacement = JsonNode.Parse(text.ToString(), documentOptions: ReadOptions);
                break;
            }
            case "long-string":
                replacement = JsonValue.Create(new string((char)('a' + rng.Next(26)), rng.Next(2) == 0 ? 70_000 : 2_000_000));
                break;
            default: // path-trick
                replacement = JsonValue.Create(PathTricks[rng.Next(PathTricks.Length)]);
                break;
        }
        // The root has no parent to assign through, so the replacement becomes the whole file.
        if (pick.Parent is null) return (Encoding.UTF8.GetBytes(replacement?.ToJsonString() ?? "null"), "$ replaced");
        Replace(pick, replacement);
        return (Write(root), pick.Path);
    }

    private static (JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path) Choose(
        string kind, List<(JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path)> nodes, Random rng)
    {
        // Numbers for huge numbers, strings for path tricks and long strings, when the file has them.
        Func<JsonNode?, bool>? want = kind switch
        {
            "huge-number" => n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number,
            "path-trick" => n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String,
            "long-string" => n => n is JsonValue v && v.GetValueKind() == JsonValueKind.String,
            "delete-key" => _ => true,
            _ => null,
        };
        // Skipping the first entry leaves out the root, which Collect adds first. If nothing suits
        // the kind, any node will do, root included: a huge number for {"a":"x"} lands on $ or
        // $.a.
        var candidates = nodes.Skip(1).Where(n => want is null || want(n.Node)).ToList();
        if (candidates.Count == 0) candidates = nodes;
        return candidates[rng.Next(candidates.Count)];
    }

    /// <summary>
    /// Walks depth first, parent before children. An object member carries its key and index -1, an
    /// array element a null key and its index; Replace relies on this to choose how to assign.
    /// Paths look like $.a[2].b.
    /// </summary>
    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, string path,
        List<(JsonNode?, JsonNode?, string?, int, string)> into)
    {
        into.Add((node, parent, key, index, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o) Collect(v, o, k, -1, $"{path}.{k}", into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Collect(a[i], a, null, i, $"{path}[{i}]", into);
                break;
        }
    }

    private static JsonNode? SwapType(JsonNode? node, Random rng)
    {
        JsonNode?[] others =
        [
            JsonValue.Create(0), JsonValue.Create("text"), JsonValue.Create(true), null, new JsonArray(), new JsonObject(),
            new JsonArray(JsonValue.Create(1), JsonValue.Create(2), JsonValue.Create(3)), JsonValue.Create(-7.5),
        ];
        // A JSON null is a C# null here, so it needs its kind supplied.
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        for (int tries = 0; ; tries++)
        {
            var pick = others[rng.Next(others.Length)];
            // Redraws while the kind is unchanged, so a number rejects both 0 and -7.5. The tenth
            // draw is returned whatever its kind, which bounds the loop. True and false count as
            // different kinds.
            if ((pick?.GetValueKind() ?? JsonValueKind.Null) != kind || tries > 8) return pick?.DeepClone();
        }
    }

    private static void Replace((JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path) at, JsonNode? with)
    {
        if (at.Parent is JsonObject o && at.Key is not null) o[at.Key] = with;
        else if (at.Parent is JsonArray a && at.Index >= 0) a[at.Index] = with;
    }

    // The picked value swapped for raw text: a marker goes in through the tree, then the text replaces it.
    private static string ReplaceFirstValue(string json, (JsonNode? Node, JsonNode? Parent, string? Key, int Index, string Path) at, string raw)
    {
        const string marker = "\"@@fuzz-marker@@\"";
        if (at.Parent is null) return raw;
        var root = JsonNode.Parse(json)!;
        var nodes = new List<(JsonNode?, JsonNode?, string?, int, string)>();
        Collect(root, null, null, -1, "$", nodes);
        // Parsing again creates new node objects, so the picked one is found by its path. With no
        // match the default tuple has a null path.
        var same = nodes.FirstOrDefault(n => n.Item5 == at.Path);
        if (same.Item5 is null) return raw;
        Replace((same.Item1, same.Item2, same.Item3, same.Item4, same.Item5), JsonValue.Create("@@fuzz-marker@@"));
        return root.ToJsonString().Replace(marker, raw, StringComparison.Ordinal);
    }

    private static byte[] Write(JsonNode root) => Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
}
