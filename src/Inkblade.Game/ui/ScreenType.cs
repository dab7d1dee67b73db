namespace CustomUI;

/// <summary>The full screens by kind; the numbers are keys in designer data.</summary>
public enum ScreenType
{
    None = 0,
    GameScreen = 1,
    Shop = 2,
    SecondChance = 3,
    ResultScreen = 4,
    PrizeMachine = 5,
    ShopBox = 6,
    LoseScreen = 7,
    ResultScreenNewPack = 8,
    ResultScreenNewToken = 9,
}
