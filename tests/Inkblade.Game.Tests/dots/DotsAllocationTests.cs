using System.Numerics;

namespace Inkblade.Game.Tests.Dots;

[Collection(MeasuredAllocation.Name)]
public class DotsAllocationTests
{
    // Moves the pointer between two floor points a frame at a time; returns the bytes those frames allocated.
    private static long Wiggle(DotsFixture f, Vector2 a, Vector2 b, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            f.T.Host.Pointer.Move(Vector2.Lerp(a, b, (i % 10) / 9f));
            f.T.Host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void DraggingADotAllocatesNothingPerFrame()
    {
        // With the publisher SDK up, as in the game: the dots ask its remote settings on every step.
        using var f = new DotsFixture(withSdk: true);
        // The enemies' start-of-level turns and the speech bubbles have had their time.
        f.T.Host.StepSeconds(3f);
        var pointer = f.T.Host.Pointer;
        var a = f.Pixel(-4f, -2f);
        var b = f.Pixel(-1f, 3.5f);

        // A press away from every dot: the pointer moves and nothing follows. The cost of the fake pointer itself.
        pointer.Down(f.Pixel(6f, -4f));
        f.T.Host.Step();
        Wiggle(f, a, b, 20);
        long untracked = Wiggle(f, a, b, 100);
        pointer.Up();
        f.T.Host.Step();

        // Holding a dot: each frame it follows the pointer, its two lines are swept for walls and enemies and redrawn,
        // and the enemies in snap reach are looked up.
        pointer.Down(a);
        f.T.Host.Step();
        Assert.NotNull(f.Chain.DraggedDot);
        Wiggle(f, a, b, 20);
        long dragging = Wiggle(f, a, b, 100);
        Assert.NotEmpty(f.Chain.Pairs[0].IntersectedEnemies);

        Assert.Equal(untracked, dragging);
    }
}
