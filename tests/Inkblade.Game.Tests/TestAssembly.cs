// Each host owns its loop and makes it current on its own thread, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
