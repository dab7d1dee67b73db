using Inkblade.Engine.Core;

namespace Inkblade.Engine.Persistence;

public static class PersistenceLoopExtensions
{
    extension(GameLoop loop)
    {
        /// <summary>The loop's key-value store (prefs.json in its data folder).</summary>
        public KeyValueStore Store => KeyValueStore.Of(loop);
    }
}
