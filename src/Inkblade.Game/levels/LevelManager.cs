using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Game.Core;
using InternalSingleton;

namespace Inkblade.Game.Levels;

/// <summary>
/// The level catalogue as the game flow uses it: creates the level for the stored level number (wrapping
/// round the catalogue) and moves that number forward and back.
/// </summary>
public sealed class LevelManager : SettingsAsset<LevelManager>
{
    public LevelsDataBase? levelsDataBase;

    private BaseLevel? _currentLevel;

    /// <summary>The level created last; not cleared when it is destroyed.</summary>
    public BaseLevel? CurrentLevel => _currentLevel;

    public LevelsDataBase? LevelsDataBase => levelsDataBase;

    private static IntPrefsProperty LevelNumber => StatisticsManager.Instance!.CurrentLevelNumberStatistics;

    /// <summary>The catalogue index the stored number selects, or -1 for an empty catalogue.</summary>
    public int CurrentLevelIndex
    {
        get
        {
            int count = levelsDataBase?.dataBase.Levels.Count ?? 0;
            if (count == 0) return -1;
            int n = LevelNumber.Value;
            return n >= count ? n % count : n;
        }
    }

    public bool TryCreateCurrentLevel(out BaseLevel? level)
    {
        level = null;
        int index = CurrentLevelIndex;
        // An empty catalogue cannot select a level; the flow then waits, as for an entry without a template.
        if (index < 0) return false;
        var description = levelsDataBase!.dataBase.Levels[index];
        var template = description?.levelLink;
        if (template is null) return false;

        level = ObjectCreator.CreateObject<BaseLevel>(template, null, false, true);
        if (level is null) return false;
        level.SetKind(description!.Kind, description.AssetName);
        _currentLevel = level;
        return true;
    }

    /// <summary>Builds a level of the given chunks and makes it the current level, as a catalogue level would be.</summary>
    public bool TryCreateChunkedLevel(LevelCreator creator, IReadOnlyList<Template?> chunks, out BaseLevel? level)
    {
        level = creator.CreateLevel(chunks);
        _currentLevel = level;
        return true;
    }

    public void SetNextLevel()
    {
        if (levelsDataBase is null) return;
        LevelNumber.Value += 1;
    }

    public void SetPrevLevel()
    {
        if (levelsDataBase is null) return;
        int m = LevelNumber.Value - 1;
        if (m < 0) m = levelsDataBase.dataBase.Levels.Count - 1;
        LevelNumber.Value = Math.Max(0, m);
    }

    public static ScreenType GetFinishScreenForCurrentLevelAndSetNext()
    {
        LevelNumber.Value += 1;
        return ScreenType.ResultScreen;
    }

    public void ApplyRemotes(string? json) => levelsDataBase?.ApplyRemotes(json);
}
