// Each lab run plays whole games in worker processes; one run at a time keeps the machine's cores for them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
