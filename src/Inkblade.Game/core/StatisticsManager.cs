using Inkblade.Engine.Core;
using Inkblade.Engine.Persistence;
using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>Owns the game's persisted values: the 0-based level number, whether the rate prompt was shown, the gems won.</summary>
public sealed class StatisticsManager : SceneSingleton<StatisticsManager>
{
    public const string LevelNumberKey = "level_number_statistics";
    public const string RateUsWasShownKey = "rate_us_was_shown";
    public const string GemsCountKey = "gems_count";

    /// <summary>
    /// The highest level number kept: a million won levels is years of play, so anything above (or below 0) is
    /// a damaged store, and counting stops there rather than overflow.
    /// </summary>
    public const int MaxLevelNumber = 1_000_000;

    /// <summary>The most gems kept; adding stops there rather than overflow.</summary>
    public const int MaxGems = 1_000_000_000;

    public IntPrefsProperty CurrentLevelNumberStatistics { get; private set; } = null!;
    public BoolPrefsProperty RateUsWasShown { get; private set; } = null!;
    /// <summary>Gems the player has kept: those of every won level.</summary>
    public IntPrefsProperty GemsCount { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        CurrentLevelNumberStatistics = new IntPrefsProperty(LevelNumberKey, 0);
        RateUsWasShown = new BoolPrefsProperty(RateUsWasShownKey, false);
        GemsCount = new IntPrefsProperty(GemsCountKey, 0);
        RepairOutOfRange(CurrentLevelNumberStatistics, MaxLevelNumber, "the game starts at level 1");
        RepairOutOfRange(GemsCount, MaxGems, "the gem count starts at 0");
    }

    /// <summary>One more than <paramref name="value"/>, never past <paramref name="max"/>.</summary>
    public static int Increment(int value, int by, int max) => by <= 0 ? value : value >= max - by ? max : value + by;

    // A stored value no play can give (-5, 2147483647) is damage: the file is kept aside as it was and the value
    // starts again, rather than wait on a level that does not exist or overflow on the next win.
    private void RepairOutOfRange(IntPrefsProperty value, int max, string consequence)
    {
        int stored = value.Value;
        if (stored >= 0 && stored <= max) return;
        var store = Loop.Store;
        var copy = store.KeepCopyAside("corrupt");
        Log.Warning($"'{store.FilePath}': \"{value.Key}\" is {stored}, outside 0..{max}; {(copy is null ? "" : $"kept the file as '{copy}'; ")}{consequence}");
        value.Value = 0;
        CustomPrefs.Save();
    }
}
