// Each lab run plays whole games on every core; one run at a time keeps the cores for it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
