namespace Inkblade.Engine.Core;

public enum LogLevel
{
    /// <summary>Chatter for whoever is chasing a problem; the console and the log file show it only when asked.</summary>
    Debug,
    Message,
    Warning,
    Error,
}
