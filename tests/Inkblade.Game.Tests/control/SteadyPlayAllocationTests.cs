using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Control;
using Inkblade.Game.Levels;
using Inkblade.Game.Tests;

namespace Inkblade.Game.Tests.Control;

[Collection(MeasuredAllocation.Name)]
public class SteadyPlayAllocationTests
{
    // Moves the finger back and forth by a hair each frame; returns the bytes those frames allocated.
    private static long Wiggle(ControlFixture f, int frames)
    {
        var a = f.Pixel(-1f, -1f);
        var b = a + new Vector2(1f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            f.T.Host.Pointer.Move(i % 2 == 0 ? a : b);
            f.T.Host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void HeldDrawingFingerAndFollowingCameraAllocateNothingPerFrame()
    {
        using var f = new ControlFixture();
        var pointer = f.T.Host.Pointer;

        // Untracked: the surface hears the drags but no stroke runs. This is the cost of the fake pointer itself.
        f.Level.CurrentState.Value = BaseLevel.State.GamePlay;
        pointer.Down(f.Pixel(-1f, -1f));
        f.T.Host.Step();
        Wiggle(f, 20);
        long untracked = Wiggle(f, 100);
        pointer.Up();
        f.T.Host.Step();

        // Drawing: every move casts into the scene, meets the floor and is measured against the last point.
        f.Level.CurrentState.Value = BaseLevel.State.Initialized;
        pointer.Down(f.Pixel(-1f, -1f));
        f.T.Host.Step();
        Assert.Single(f.Touch.Touches);
        Wiggle(f, 20);
        long drawing = Wiggle(f, 100);
        Assert.Equal(DrawingState.Drawing, f.Floor.currentState.Value);

        // And the rig chasing a moving target on top of it.
        var rig = f.Level.CameraBehaviour!;
        var target = new Node("target");
        rig.StartFollowingTarget(target);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            target.Position = new Vector3(i * 0.1f, 0f, i * 0.05f);
            f.T.Host.Step();
        }
        long following = GC.GetAllocatedBytesForCurrentThread() - before;
        long idleBefore = GC.GetAllocatedBytesForCurrentThread();
        f.T.Host.Step(100);
        long idle = GC.GetAllocatedBytesForCurrentThread() - idleBefore;

        Assert.Equal(untracked, drawing);
        Assert.Equal(idle, following);
        Assert.NotEqual(Vector3.Zero, rig.Node.Position);
    }
}
