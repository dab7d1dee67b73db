using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>Owns the game's persisted values: the 0-based level number and whether the rate prompt was shown.</summary>
public sealed class StatisticsManager : SceneSingleton<StatisticsManager>
{
    public const string LevelNumberKey = "level_number_statistics";
    public const string RateUsWasShownKey = "rate_us_was_shown";

    public IntPrefsProperty CurrentLevelNumberStatistics { get; private set; } = null!;
    public BoolPrefsProperty RateUsWasShown { get; private set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        CurrentLevelNumberStatistics = new IntPrefsProperty(LevelNumberKey, 0);
        RateUsWasShown = new BoolPrefsProperty(RateUsWasShownKey, false);
    }
}
