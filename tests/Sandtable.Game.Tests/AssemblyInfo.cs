// Game code shares process-wide state (the bus, contexts, time), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
