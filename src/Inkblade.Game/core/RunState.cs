using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Debugging;

namespace Inkblade.Game.Core;

/// <summary>
/// What the game's static notices, flags and caches hold, kept once per loop: their static API stays, but two
/// hosts (tests side by side) never share it and a finished run leaves nothing behind.
/// </summary>
internal sealed class RunState
{
    public static RunState Current => GameLoop.Current.Services.Get<RunState>();

    // notices
    public Action? GameReset, LevelCompleted, RestartPressed, FinishCompleteAnimations;
    public readonly DesignerEvent PointerDown = new();
    public readonly DesignerEvent PointerUp = new();

    // debug panel and options
    public bool ShowDebugForced = true, ShowDebugGui, ShowDebugSwitch;
    public Action? DebugGui, DebugGuiEnter, DebugGuiExit;
    public DebugOptions? DebugOptions;
    public bool DebugPanelFilled;

    // tallies and one-offs
    public long Kills;
    public float LoadProgress;
    public bool PoolWarningShown;
    public Material? PathArrows;
    public GameLayers.Masks? LayerMasks;
}
