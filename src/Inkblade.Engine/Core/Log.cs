namespace Inkblade.Engine.Core;

/// <summary>
/// The engine's log at three levels. Lines go to the sinks of the loop running on this thread; a thread
/// without one (a worker, a tool) writes to stderr.
/// </summary>
public static class Log
{
    public static void Message(string text) => Write(LogLevel.Message, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception caught at a boundary (a callback, a loader) as one error line.</summary>
    public static void Exception(Exception ex, string where) =>
        Write(LogLevel.Error, $"{where}: {ex.GetType().Name}: {ex.Message}");

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        var loop = GameLoop.CurrentOrNull;
        if (loop is not null) loop.LogSinks.Write(line);
        else if (level != LogLevel.Message) Console.Error.WriteLine(line.ToString());
    }
}
