using Inkblade.Engine.Core;

namespace Inkblade.Game.Debugging;

/// <summary>
/// The debug switch: the debug panel and the time keys are testers' tools, open only when the game was started
/// with it (the executable's --debug). Neither a debug build nor the remote configuration opens them to players.
/// </summary>
public static class CustomDebug
{
    public const string DEFINE_DEBUG = "DEBUG_TARGET";

    /// <summary>The start option that turns the switch on ("true").</summary>
    public const string DebugSetting = "debug";

    public static bool Enable => Application.Settings.TryGetValue(DebugSetting, out var on) && on == "true";
}
