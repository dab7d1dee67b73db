using System.Text;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Game.Levels;

/// <summary>
/// One run of the endless mode: levels built from chunks drawn with the seeded generator, one more level after
/// every win. A restart builds the same chunks again; only a won level draws new ones.
/// </summary>
public sealed class EndlessRun
{
    private readonly EndlessLevels _settings;
    private readonly List<Template?> _chunks = new();

    public EndlessRun(EndlessLevels settings) => _settings = settings;

    /// <summary>The number of the level being played, from 1.</summary>
    public int LevelNumber { get; private set; } = 1;

    /// <summary>Chunks of the levels won so far in this run.</summary>
    public int ChunksOfWonLevels { get; private set; }

    public IReadOnlyList<Template?> CurrentChunks => _chunks;

    /// <summary>"Endless 3: Crossfire+Barrels", for the run report and the log.</summary>
    public string CurrentLevelName
    {
        get
        {
            var name = new StringBuilder("Endless").Append(LevelNumber).Append(':');
            for (int i = 0; i < _chunks.Count; i++) name.Append(i == 0 ? " " : "+").Append(_chunks[i]?.Name);
            return name.ToString();
        }
    }

    public bool TryCreateLevel(LevelManager levels, bool isRestart, out BaseLevel? level)
    {
        level = null;
        var creator = _settings.levelCreator;
        if (!isRestart || _chunks.Count == 0)
            creator.ChooseChunks(_settings.ChunksForLevel(LevelNumber), _chunks);
        if (_chunks.Count == 0)
        {
            Log.Error("-----[ERROR] EndlessLevels: no chunk template to build an endless level from (levelCreator.levelPool is empty)");
            return false;
        }
        return levels.TryCreateChunkedLevel(creator, _chunks, out level);
    }

    /// <summary>The level was won: the next one draws new chunks.</summary>
    public void LevelWon()
    {
        ChunksOfWonLevels += _chunks.Count;
        LevelNumber++;
        _chunks.Clear();
    }
}
