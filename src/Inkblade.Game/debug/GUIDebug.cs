using Inkblade.Engine.Core;

namespace Inkblade.Game.Debugging;

/// <summary>Companion of <see cref="CustomGUI"/>: raises the debug interface pass while the overlay is shown.</summary>
public sealed class GUIDebug : Component
{
    protected override void LateUpdate()
    {
        if (CustomGUI.NeedShowDebugGUI) CustomGUI.RaiseDebugGUI();
    }
}
