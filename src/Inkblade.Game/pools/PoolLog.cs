using Inkblade.Engine.Core;

namespace MLPoolManager;

/// <summary>The pools' one log line.</summary>
internal static class PoolLog
{
    public static void Write(IPool pool, string msg) =>
        Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}] ({1} items) {2}", pool.Identifier, pool.Count, msg));
}
