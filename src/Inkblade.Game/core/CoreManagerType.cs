namespace Inkblade.Game.Core;

/// <summary>Managers created at start-up. The numbers are keys in designer data: never change them.</summary>
public enum CoreManagerType
{
    CoreManagerTypeNone = 0,
    GameManager = 1,
    ScreenManager = 2,
    SoundManager = 3,
    StatisticsManager = 4,
}
