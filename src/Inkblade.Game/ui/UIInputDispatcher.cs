using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>
/// Puts the interface's pointer routing on a node: while this node is active pointer events reach the
/// interface, while it is inactive they do not.
/// </summary>
public sealed class UIInputDispatcher : Component
{
    protected override void OnEnable() => Loop.EventSystem.Enabled = true;

    protected override void OnDisable() => Loop.EventSystem.Enabled = false;

    // Whatever comes after this interface must not inherit a switched-off input.
    protected override void OnDestroy() => Loop.EventSystem.Enabled = true;
}
