using System.Numerics;
using Inkblade.Game.Tests;
using Inkblade.Game.Units;

namespace Inkblade.Game.Tests.Units;

[Collection(MeasuredAllocation.Name)]
public class UnitAllocationTests
{
    [Fact]
    public void AimingTalkingAndRestingUnitsAllocateNothingPerFrame()
    {
        // Once unmeasured first: whatever the process makes on first use (static caches, delegates) must not
        // land in the measured frames, whichever test of a parallel run happens to come first.
        Play();
        var (standing, busy, turnStart, aiming, talking) = Play();

        Assert.True(aiming);
        Assert.True(talking);
        Assert.True(busy <= standing, $"{busy} bytes over 60 busy frames, {standing} standing");
        // An enemy turning to aim in the middle of play (its emoji showing too) allocates nothing either.
        Assert.True(turnStart <= standing, $"{turnStart} bytes for a turn begun and its first 10 frames, {standing} for 60 standing");
    }

    private static (long Standing, long Busy, long TurnStart, bool Aiming, bool Talking) Play()
    {
        using var f = new UnitFixture();
        var enemies = new List<SimpleEnemy>();
        for (int i = 0; i < 4; i++) enemies.Add(f.Spawn<SimpleEnemy>("Templates/Units/Enemy", new Vector3(i * 2 - 3, 0, 4)));
        var hostage = f.Spawn<Hostage>("Templates/Units/Hostage", new Vector3(0, 0, 6));
        hostage.GetComponentInChildren<SpeechController>()!.SetCamera(f.Camera);
        f.H.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.H.Step(60);
        long standing = GC.GetAllocatedBytesForCurrentThread() - before;

        // Starting these allocates once, as does a tumbling ragdoll's contacts; the frames that follow must not.
        enemies[1].AimAtTransform(f.Character);
        enemies[2].Kill(Vector3.UnitX, true);
        Assert.True(f.H.StepUntil(() => enemies[2].Node.FindChild("BloodPuddle") is not null, 10f));
        f.H.Step(100);
        before = GC.GetAllocatedBytesForCurrentThread();
        enemies[0].AimAtPoint(new Vector3(5, 0, 0));
        f.H.Step(10);
        long turnStart = GC.GetAllocatedBytesForCurrentThread() - before;
        hostage.ShowHelpEmotion();
        f.H.Step(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        f.H.Step(60);
        long busy = GC.GetAllocatedBytesForCurrentThread() - before;

        return (standing, busy, turnStart, enemies[1].IsAimingInProgress.Value,
            hostage.GetComponentInChildren<SpeechController>()!.CurrentAnimation is not null);
    }
}
