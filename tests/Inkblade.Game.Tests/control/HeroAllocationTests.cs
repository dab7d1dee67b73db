/*
 * Guards the hero's movement against allocating more than standing still does. Play takes one hero
 * through standing, dash, slow stop, walk and a stopped second dash, and returns the bytes
 * allocated in each stretch. The test holds each of them against the idle figure.
 */
using System.Numerics;
using Inkblade.Game.Control;
using Inkblade.Game.Tests;
using static Inkblade.Game.Tests.Control.HeroFixture;

namespace Inkblade.Game.Tests.Control;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(MeasuredAllocation.Name)]
public class HeroAllocationTests
{
    [Fact]
    public void TheDashTheSlowStopAndTheWalkAllocateNoMoreThanStandingStill()
    {
        // Once unmeasured first: whatever the process makes on first use (static caches, delegates) must not
        // land in the measured frames, whichever test of a parallel run happens to come first.
        Play();
        var (idle, dash, slide, walk, state, stop) = Play();

        Assert.Equal(CharacterState.CharacterStateStanding, state);
        Assert.True(dash <= idle, $"dash {dash} B vs idle {idle} B");
        Assert.True(slide <= idle, $"slide {slide} B vs idle {idle} B");
        Assert.True(walk <= idle, $"walk {walk} B vs idle {idle} B");
        // A dash begun in the middle of play, stopped, and the hero standing again after its pause.
        Assert.True(stop <= idle, $"wind-up, stop and stand {stop} B vs idle {idle} B");
    }

    private static (long Idle, long Dash, long Slide, long Walk, CharacterState State, long Stop) Play()
    {
        using var t = new TestHost();
        var hero = SpawnHero();
        // Long enough that the dash is still under way when its measured frames end.
        var path = StraightPath(Vector3.Zero, 500f);
        hero.Settings.moveSpeed = 20f;
        t.Host.Step(30);
        long idle = Measure(t, 60);

        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(MainCharacter.RunStartDelay + 0.2f);
        long dash = Measure(t, 60);

        hero.StopMovementSlowly();
        // The call and the first frames of the slide stay outside the measurement, as they do for
        // the walk below.
        t.Host.Step(2);
        long slide = Measure(t, 20);
        t.Host.StepSeconds(1f);

        hero.RunToDestination(hero.Node.Position + new Vector3(30, 0, 0), CharacterState.CharacterStateIdle);
        t.Host.Step(2);
        long walk = Measure(t, 60);
        var state = hero.CurrentState.Value;

        // Counted by hand instead of through Measure, because the calls that start and stop the
        // dash belong to this figure too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        hero.AnimateCurrentSetup(path);
        t.Host.StepSeconds(MainCharacter.RunStartDelay + 0.1f);
        hero.StopMovement();
        t.Host.StepSeconds(hero.Settings.RunningEndDelay + 0.1f);
        long stop = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(CharacterState.CharacterStateStanding, hero.CurrentState.Value);
        return (idle, dash, slide, walk, state, stop);
    }

    private static long Measure(TestHost t, int frames)
    {
        // The counter covers the calling thread, so other threads' allocations do not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
