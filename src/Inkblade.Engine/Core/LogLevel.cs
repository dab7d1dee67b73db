namespace Inkblade.Engine.Core;

public enum LogLevel
{
    Message,
    Warning,
    Error,
}
