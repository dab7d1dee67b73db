namespace Inkblade.Engine.Core;

/// <summary>
/// The engine's log at four levels. Lines go to the sinks of the loop running on this thread; a thread
/// without one (a worker, a tool) writes warnings and errors to stderr. Writing a line never throws.
/// </summary>
public static class Log
{
    /// <summary>Chatter: kept by tests' captures, shown on the console and in the file only with --verbose.</summary>
    public static void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Chatter built from an interpolated string, formatted only when a sink keeps debug lines.</summary>
    public static void Debug(ref DebugLineHandler text)
    {
        if (text.IsWanted) Write(LogLevel.Debug, text.ToStringAndClear());
    }

    /// <summary>Whether a line of <paramref name="level"/> written now would be kept anywhere.</summary>
    public static bool Wants(LogLevel level)
    {
        var loop = GameLoop.CurrentOrNull;
        return loop is null ? level >= LogLevel.Warning : loop.LogSinks.Wants(level);
    }
    public static void Message(string text) => Write(LogLevel.Message, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception caught at a boundary (a callback, a loader) as one error line.</summary>
    public static void Exception(Exception ex, string where) =>
        Write(LogLevel.Error, $"{where}: {ex.GetType().Name}: {ex.Message}");

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, LogLine.Clean(text));
        var loop = GameLoop.CurrentOrNull;
        if (loop is not null)
        {
            loop.LogSinks.Write(line);
            return;
        }
        if (level < LogLevel.Warning) return;
        try
        {
            Console.Error.WriteLine(line.ToString());
        }
        catch (IOException)
        {
            // stderr is gone or full; nothing else to tell.
        }
    }
}
