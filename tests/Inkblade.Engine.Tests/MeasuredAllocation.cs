namespace Inkblade.Engine.Tests;

/// <summary>
/// Tests that count the bytes a frame allocates run by themselves, after the rest: libraries keep per-thread
/// scratch buffers (Jitter2's tree and island searches) that grow on whichever thread first needs them, so
/// other tests on the same threads at the same time would make the count depend on the order they ran in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAllocation
{
    public const string Name = "Measured allocation";
}
