using Inkblade.Engine.Core;

namespace Inkblade.Game.Core;

/// <summary>
/// Where the game flow asks for a full screen. The screen framework listens here and builds the screen; the
/// last request is kept so a framework that arrives later, and tests, can read it.
/// </summary>
public static class ScreenRequests
{
    static ScreenRequests() => ProcessState.RegisterReset(static () => { Requested = null; Last = ScreenType.None; Count = 0; });

    public static event Action<ScreenType>? Requested;

    public static ScreenType Last { get; private set; }

    public static int Count { get; private set; }

    public static void ShowScreen(ScreenType screenType)
    {
        Last = screenType;
        Count++;
        Log.Message("-----[Screens]: ShowScreen " + screenType);
        Requested?.Invoke(screenType);
    }
}
