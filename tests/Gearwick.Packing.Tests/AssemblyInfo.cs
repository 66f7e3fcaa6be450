// Packing claims the engine's main thread (a process-wide state), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
