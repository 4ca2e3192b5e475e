// The engine's world, main-thread queue and application state are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
