using InternalSingleton;

namespace Inkblade.Game.Core;

/// <summary>Owns the game's persisted values: the 0-based level number, whether the rate prompt was shown, the gems won.</summary>
public sealed class StatisticsManager : SceneSingleton<StatisticsManager>
{
    public const string LevelNumberKey = "level_number_statistics";
    public const string RateUsWasShownKey = "rate_us_was_shown";
    public const string GemsCountKey = "gems_count";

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
    }
}
