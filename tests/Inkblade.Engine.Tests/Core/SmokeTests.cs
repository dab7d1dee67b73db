/*
 * Checks that a headless host counts the frames it steps and leaves a new node active.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Testing;

namespace Inkblade.Engine.Tests.Core;

public class SmokeTests
{
    [Fact]
    public void HostRunsFrames()
    {
        using var host = new HeadlessHost();
        var n = new Node("a");
        host.Step(3);
        Assert.Equal(3, host.Frames);
        Assert.True(n.ActiveInHierarchy);
    }
}
