// Hosts reset process-wide state (the current loop, registries, static events), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
