using Inkblade.Engine.Core;

namespace Inkblade.Game.Util;

public static class CommonUtility
{
    /// <summary>Sets the node's own active flag only when it differs, so an unchanged flag raises no enable or disable calls.</summary>
    public static void SetObjectActive(Node? node, bool active)
    {
        if (!node.IsAlive() || node.ActiveSelf == active) return;
        node.SetActive(active);
    }
}
