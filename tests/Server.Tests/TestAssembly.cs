// The round trip drives the engine's process-wide world and main-thread queue, and the
// PostgreSQL cluster is shared: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
