using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>The pools' one log line.</summary>
internal static class PoolLog
{
    public static void Write(IPool pool, string msg)
    {
        // Pools are busy in the middle of play: the line is built only when something keeps it.
        if (!Log.Wants(LogLevel.Debug)) return;
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] ({1} items) {2}", pool.Identifier, pool.Count, msg));
    }
}
