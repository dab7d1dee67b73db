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

    /// <summary>Builds a level from outside the catalogue and makes it the current level; false with the error logged when its text is broken.</summary>
    public bool TryCreateUserLevel(UserLevel userLevel, out BaseLevel? level)
    {
        level = null;
        Template template;
        try
        {
            template = Template.FromText(ContentLoader.Of(Inkblade.Engine.Core.GameLoop.Current), userLevel.Source, userLevel.Json);
        }
        catch (ContentException ex)
        {
            Inkblade.Engine.Core.Log.Error(ex.Message);
            return false;
        }
        level = ObjectCreator.CreateObject<BaseLevel>(template, null, false, true);
        if (level is null) return false;
        level.SetKind(userLevel.Kind, userLevel.Name);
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

    /// <summary>Moves the stored number past the level just won and names the screen that closes it: the bonus one for a bonus level.</summary>
    public static ScreenType GetFinishScreenForCurrentLevelAndSetNext()
    {
        var catalogue = Instance;
        bool bonus = catalogue.IsBonusLevel(catalogue.CurrentLevelIndex);
        LevelNumber.Value += 1;
        return bonus ? ScreenType.ResultScreenNewPack : ScreenType.ResultScreen;
    }

    /// <summary>Whether the catalogue entry at <paramref name="index"/> is a bonus level.</summary>
    public bool IsBonusLevel(int index)
    {
        var levels = levelsDataBase?.dataBase.Levels;
        return levels is not null && index >= 0 && index < levels.Count && levels[index] is BonusLevelDescription;
    }

    /// <summary>
    /// The stretch of the catalogue the progress row shows for the entry at <paramref name="index"/>: from just
    /// after the bonus level before it to the next bonus level, which takes the row's end cell. Levels after the
    /// last bonus level are plain cells with the end cell left for the next lap; a catalogue without bonus levels
    /// is one row whose last level takes the end cell.
    /// </summary>
    public LevelProgressRow ProgressRow(int index)
    {
        var levels = levelsDataBase?.dataBase.Levels;
        int count = levels?.Count ?? 0;
        if (count == 0 || index < 0 || index >= count) return new LevelProgressRow(0, 0);
        int first = index;
        while (first > 0 && levels![first - 1] is not BonusLevelDescription) first--;
        int last = index;
        while (last < count - 1 && levels![last] is not BonusLevelDescription) last++;
        bool tail = levels![last] is not BonusLevelDescription && first > 0;
        return new LevelProgressRow(tail ? last - first + 1 : last - first, index - first);
    }

    public void ApplyRemotes(string? json) => levelsDataBase?.ApplyRemotes(json);
}
