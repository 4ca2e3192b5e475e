// The engine's log sinks and the resource store defaults are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
