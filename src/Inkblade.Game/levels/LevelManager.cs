using CustomUI;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;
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

    /// <summary>Levels in the catalogue.</summary>
    public int LevelCount => levelsDataBase?.dataBase.Levels.Count ?? 0;

    public bool TryCreateCurrentLevel(out BaseLevel? level) => TryCreateLevelAt(CurrentLevelIndex, out level);

    /// <summary>
    /// Builds the catalogue level at <paramref name="index"/>; false when it cannot be played, with the reason
    /// logged naming the file and the JSON path (a broken template is named by the loader).
    /// </summary>
    public bool TryCreateLevelAt(int index, out BaseLevel? level)
    {
        level = null;
        var levels = levelsDataBase?.dataBase.Levels;
        if (levels is null || index < 0 || index >= levels.Count) return false;
        var description = levels[index];
        if (description is null)
        {
            Log.Error($"-----[ERROR] {LevelsDataBase.DescriptionsFolder}: entry {index} of the catalogue has no level description");
            return false;
        }
        var template = description.levelLink;
        if (template is null)
        {
            Log.Error($"{Named(description, index)}.levelLink: expected the level template this description plays (\"Levels/Name\"), got none");
            return false;
        }
        var node = ObjectCreator.CreateObject(template, null, false, true);
        if (node is null) return false;
        var file = ContentLoader.Of(node.Loop).ToFile(template.Path) ?? template.Path;
        level = node.GetComponent<BaseLevel>();
        if (level is null || !LevelCheck.IsPlayable(level, file, description.Kind))
        {
            if (level is null) Log.Error($"{file}: $.components: expected a \"Level\" component at the root of a level template, found none");
            EngineObject.Destroy(node);
            level = null;
            return false;
        }
        level.SetDescription(description);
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
            Log.Error(ex.Message);
            return false;
        }
        var node = ObjectCreator.CreateObject(template, null, false, true);
        if (node is null) return false;
        level = node.GetComponent<BaseLevel>();
        // What makes a catalogue level unplayable makes an own one so too, said the same way.
        if (level is null || !LevelCheck.IsPlayable(level, userLevel.Source, userLevel.Kind))
        {
            if (level is null) Log.Error($"{userLevel.Source}: $.components: expected a \"Level\" component at the root of a level, found none");
            EngineObject.Destroy(node);
            level = null;
            return false;
        }
        level.SetKind(userLevel.Kind, userLevel.Name);
        _currentLevel = level;
        return true;
    }

    /// <summary>
    /// Builds the level at <paramref name="index"/> under a switched-off node and drops it at once: nothing of it
    /// wakes, but its files are read and cached and the building code is run once, so the level's real build
    /// (the first frame of play) is not the run's coldest. Says nothing of a level that cannot be built; its
    /// real build does.
    /// </summary>
    public void WarmUp(int index)
    {
        var levels = levelsDataBase?.dataBase.Levels;
        if (levels is null || index < 0 || index >= levels.Count || levels[index]?.levelLink is not { } template) return;
        var holder = new Node("Level warm-up");
        holder.SetActive(false);
        try { template.Instantiate(holder); }
        catch (ContentException) { }
        finally { EngineObject.Destroy(holder); }
    }

    /// <summary>Moves the stored number past <paramref name="count"/> levels that cannot be played.</summary>
    public void SkipLevels(int count) =>
        LevelNumber.Value = StatisticsManager.Increment(LevelNumber.Value, count, StatisticsManager.MaxLevelNumber);

    /// <summary>The catalogue name of the entry at <paramref name="index"/>, for messages.</summary>
    public string NameAt(int index)
    {
        var levels = levelsDataBase?.dataBase.Levels;
        return levels is not null && index >= 0 && index < levels.Count && levels[index] is { } d ? d.AssetName : $"entry {index}";
    }

    // The description's own file, or for one written inline the catalogue entry that holds it.
    private static string Named(BaseLevelDescription d, int index) => d.SourceFile.Length > 0
        ? $"{d.SourceFile}: $"
        : $"the level catalogue (Resources/LevelsDataBase.json, as Resources/{FileName}.json names it): $.dataBase.Levels[{index}]";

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
        LevelNumber.Value = StatisticsManager.Increment(LevelNumber.Value, 1, StatisticsManager.MaxLevelNumber);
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
        LevelNumber.Value = StatisticsManager.Increment(LevelNumber.Value, 1, StatisticsManager.MaxLevelNumber);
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
