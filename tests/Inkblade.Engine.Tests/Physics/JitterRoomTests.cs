using Inkblade.Engine.Core;
using Inkblade.Engine.Physics;
using static Inkblade.Engine.Tests.PhysicsTests.PhysicsFixture;

namespace Inkblade.Engine.Tests.PhysicsTests;

public class JitterRoomTests
{
    [Fact]
    public void EveryWorkingSetIsFoundInThisJitter2()
    {
        // The sets are Jitter2's private fields: an upgrade that renames one must fail here, not quietly bring
        // allocations back into play.
        using var host = Host();
        Assert.Empty(GameLoop.Current.Physics.Room.Missing);
    }
}
