/*
 * Checks the node helpers for switching objects on and off and for setting one part of a scale or
 * position. A counting component records the enable and disable hooks, which shows redundant
 * switches that the active flag alone would hide.
 */
using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Hosting;
using Inkblade.Engine.Testing;
using Inkblade.Game.Util;

namespace Inkblade.Game.Tests.Util;

public class NodeHelperTests
{
    /// <summary>
    /// Counts hook calls from the moment it is added, so adding it to an active node already gives
    /// one enable.
    /// </summary>
    private sealed class HookCounter : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void SetObjectActiveOnlyTouchesAFlagThatDiffers()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var hooks = node.AddComponent<HookCounter>();

        CommonUtility.SetObjectActive(node, true);
        Assert.Equal((1, 0), (hooks.Enables, hooks.Disables));

        CommonUtility.SetObjectActive(node, false);
        // The repeated call must find the flag already false and do nothing, which keeps the
        // disable count at 1.
        CommonUtility.SetObjectActive(node, false);
        Assert.False(node.ActiveSelf);
        Assert.Equal((1, 1), (hooks.Enables, hooks.Disables));

        CommonUtility.SetObjectActive(null, true); // a missing node is ignored
    }

    [Fact]
    public void SetObjectActiveUnderAnInactiveParentLeavesAMatchingFlagAlone()
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent", active: false);
        var child = new Node("child", parent);
        var hooks = child.AddComponent<HookCounter>();

        // The child's own flag is already true although its parent keeps it inactive. The helper
        // has to leave it so, and no hook may run.
        CommonUtility.SetObjectActive(child, true);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal((0, 0), (hooks.Enables, hooks.Disables));

        // Clearing the flag under an inactive parent runs no hook but still counts: when the
        // parent is switched on, the child stays off.
        CommonUtility.SetObjectActive(child, false);
        Assert.False(child.ActiveSelf);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(0, hooks.Enables);
    }

    [Fact]
    public void TransformSettersReplaceOneComponent()
    {
        using var host = new HeadlessHost();
        var node = new Node("n") { LocalScale = new(2, 3, 4), LocalPosition = new(1, 2, 3) };
        node.SetLocalScaleX(5);
        node.SetLocalScaleY(6);
        node.SetLocalY(-1);
        // Z of the scale, and X and Z of the position, keep their starting values, which shows
        // that the setters write back the rest of the vector unchanged.
        Assert.Equal(new Vector3(5, 6, 4), node.LocalScale);
        Assert.Equal(new Vector3(1, -1, 3), node.LocalPosition);
    }
}
