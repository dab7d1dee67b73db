using Inkblade.Engine.Core;

namespace Inkblade.Game.Debugging;

/// <summary>
/// The debug switch: the debug panel and the time keys are testers' tools, open only when the game was started
/// with it (the executable's --debug). Neither a debug build nor the remote configuration opens them to players.
/// </summary>
public static class CustomDebug
{
    public const string DEFINE_DEBUG = "DEBUG_TARGET";

    /// <summary>Whether the running game was started with the switch (<see cref="Core.GameStartOptions.Debug"/>).</summary>
    public static bool Enable => Core.GameStartOptions.Of(GameLoop.Current).Debug;
}
