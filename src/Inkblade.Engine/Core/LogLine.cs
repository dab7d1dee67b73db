namespace Inkblade.Engine.Core;

/// <summary>One line of the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    /// <summary>Longest text a line keeps: values from files and options are quoted in lines, and may be huge.</summary>
    public const int MaxTextLength = 2000;

    public override string ToString() => Level == LogLevel.Message ? Text : $"[{Level}] {Text}";

    /// <summary>
    /// The text as one line of sane length: control characters (a newline from a file could forge a line of its
    /// own) are written as escapes, and a long text is cut with the count of what was left out.
    /// </summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = text.Length <= MaxTextLength;
        if (clean)
            foreach (char c in text)
                if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;

        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxTextLength) + 40);
        int i = 0;
        for (; i < text.Length && sb.Length < MaxTextLength; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (i < text.Length) sb.Append("… (").Append(text.Length - i).Append(" more characters)");
        return sb.ToString();
    }
}
