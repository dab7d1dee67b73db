using InternalSingleton;

namespace Inkblade.Game.Levels;

/// <summary>
/// Designer data of the endless mode: the chunk pool and how many chunks a level has. Levels grow from
/// <see cref="firstLevelChunks"/> by one chunk every <see cref="levelsPerExtraChunk"/> levels, up to
/// <see cref="maxLevelChunks"/>.
/// </summary>
public sealed class EndlessLevels : SettingsAsset<EndlessLevels>
{
    public LevelCreator levelCreator = new();
    public int firstLevelChunks = 2;
    public int maxLevelChunks = 4;
    public int levelsPerExtraChunk = 3;

    /// <summary>Chunks of the endless level with this number (from 1).</summary>
    public int ChunksForLevel(int levelNumber)
    {
        int first = Math.Max(1, firstLevelChunks);
        int max = Math.Max(first, maxLevelChunks);
        int step = Math.Max(1, levelsPerExtraChunk);
        return Math.Min(max, first + Math.Max(0, levelNumber - 1) / step);
    }
}
