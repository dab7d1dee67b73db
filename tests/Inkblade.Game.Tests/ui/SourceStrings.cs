/*
 * Collects the text of string and character literals from C# source, in source order and with
 * duplicates kept. Literals walks the source once with a single index: each branch recognises the
 * start of a comment or literal, consumes it and leaves the index just past it. Character literals
 * and ordinary strings are decoded by Unescape, while verbatim and raw text skips that step. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Inkblade.Game.Tests.UI;

/// <summary>
/// The string literals of C# source, read well enough to collect their characters: comments are skipped,
/// character literals are not taken for strings, verbatim and raw strings keep their text, escapes are decoded.
/// </summary>
public static class SourceStrings
{
    public static List<string> Literals(string source)
    {
        var found = new List<string>();
        int i = 0, n = source.Length;
        while (i < n)
        {
            char c = source[i];
            if (c == '/' && i + 1 < n && source[i + 1] == '/')
            {
                while (i < n && source[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < n && source[i + 1] == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // A block comment that never closes swallows the rest of the source.
                i = end < 0 ? n : end + 2;
            }
            else if (c == '\'')
            {
                // 'x', '\n', '\u25B6', '"'
                int end = i + 1;
                // Steps onto the escaped character so the search starts after it: in '\'' the
                // middle quote is passed over and the last one found.
                if (end < n && source[end] == '\\') end++;
                end = source.IndexOf('\'', end + 1);
                // Without a closing quote the scan stops and returns what it has so far.
                if (end < 0) break;
                found.Add(Unescape(source[(i + 1)..end]));
                i = end + 1;
            }
            else if (c == '"')
            {
                // Covers both prefix orders: $@" has the @ right before the quote, @$" has it one
                // further back.
                bool verbatim = i > 0 && (source[i - 1] == '@' || (i > 1 && source[i - 1] == '$' && source[i - 2] == '@'));
                int quotes = 0;
                while (i + quotes < n && source[i + quotes] == '"') quotes++;
                if (quotes >= 3)
                {
                    string fence = new('"', quotes);
                    // The closing run must be as long as the opening one, so three quotes inside a
                    // four-quote literal remain text.
                    int end = source.IndexOf(fence, i + quotes, StringComparison.Ordinal);
                    if (end < 0) break;
                    found.Add(source[(i + quotes)..end]);
                    i = end + quotes;
                }
                else if (quotes == 2)
                {
                    // An empty literal has no characters to collect, so nothing is added.
                    i += 2;
                }
                else
                {
                    var text = new StringBuilder();
                    int j = i + 1;
                    for (; j < n; j++)
                    {
                        char d = source[j];
                        // A doubled quote stands for one: @"a""b" gives a"b.
                        if (verbatim && d == '"' && j + 1 < n && source[j + 1] == '"') { text.Append('"'); j++; continue; }
                        // The pair is copied undecoded, so an escaped quote does not end the
                        // string; Unescape decodes it afterwards.
                        if (!verbatim && d == '\\' && j + 1 < n) { text.Append(d).Append(source[j + 1]); j++; continue; }
                        // An ordinary string cannot span lines, so a line break ends one left
                        // open.
                        if (d == '"' || (!verbatim && d == '\n')) break;
                        text.Append(d);
                    }
                    found.Add(verbatim ? text.ToString() : Unescape(text.ToString()));
                    i = j + 1;
                }
            }
            else i++;
        }
        return found;
    }

    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            // A backslash with nothing after it is kept as it is.
            if (s[i] != '\\' || i + 1 >= s.Length) { b.Append(s[i]); continue; }
            char e = s[++i];
            switch (e)
            {
                case 'u' when i + 4 < s.Length:
                    b.Append((char)int.Parse(s.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                case 'U' when i + 8 < s.Length:
                    b.Append(char.ConvertFromUtf32(int.Parse(s.AsSpan(i + 1, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
                    i += 8;
                    break;
                case 'n': b.Append('\n'); break;
                case 't': b.Append('\t'); break;
                case 'r': b.Append('\r'); break;
                case '0': b.Append('\0'); break;
                default: b.Append(e); break;
            }
        }
        return b.ToString();
    }
}
